using Snackhouse.Engine;

namespace Snackhouse.App;

/// <summary>
/// --headless: boots through <see cref="HeadlessHost"/>, runs fixed 1/60 s frames without pause
/// until --frames or --seconds are used up (or, with neither, until the game asks to quit or Ctrl+C),
/// and returns the process exit code.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(AppOptions o)
    {
        if (o.screenshot is not null) Log.Warning("--screenshot needs the window; no screenshot in headless mode");

        HeadlessHost.Boot(DataPaths.ResolveDataDir(o.dataDir), o.contentDir, o.seed);
        Program.PrepareData(o);

        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; HeadlessHost.RequestQuit(130); };
        Console.CancelKeyPress += onCancel;
        try
        {
            try { Program.Boot(o); }
            catch (Exception e)
            {
                Log.Exception(e, "boot");
                return 1;
            }

            long limit = o.frames ?? (o.seconds is float s ? HeadlessHost.FramesFor(s) : long.MaxValue);
            for (long f = 0; f < limit && !HeadlessHost.QuitRequested; f++) HeadlessHost.Step();
            return HeadlessHost.QuitRequested ? HeadlessHost.ExitCode : 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "headless run");
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            PlayerPrefs.Save();
            LogFile.Close();
        }
    }
}
