using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Keeps the terminal to the game's own log: raylib's messages go through <see cref="Log"/> (warnings
/// and errors only), and the ALSA library's per-device complaints, printed straight to stderr when
/// there is no sound card, are dropped (the audio backend says once that it runs silently).
/// </summary>
internal static unsafe class RaylibQuiet
{
    static bool installed;

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SndLibErrorSetHandler(IntPtr handler);

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try { Raylib.SetTraceLogCallback(&OnRaylibLog); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { /* keep raylib's own printing */ }
        if (!OperatingSystem.IsLinux()) return;
        try { SndLibErrorSetHandler((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnAlsaError); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { /* no ALSA: nothing to silence */ }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try
        {
            byte* buffer = stackalloc byte[1024];
            int n = OperatingSystem.IsWindows() ? -1 : VsnPrintf(buffer, 1024, format, args);
            message = n >= 0 ? Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, 1023)) : Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            message = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        }
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
        // The audio backend says once, in its own words, that the game runs silently.
        else if (!message.StartsWith("AUDIO:", StringComparison.Ordinal)) Log.Warning("raylib: " + message);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
