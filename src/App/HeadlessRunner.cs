using Snackhouse.Engine;

namespace Snackhouse.App;

/// <summary>
/// --headless: boots through <see cref="HeadlessHost"/>, runs fixed 1/60 s frames without pause
/// until --frames or --seconds are used up (or, with neither, until the game asks to quit, Ctrl+C or a kill),
/// and returns the process exit code.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(AppOptions o)
    {
        var host = HeadlessHost.Instance;
        HeadlessHost.Boot(DataPaths.ResolveDataDir(o.dataDir), o.contentDir, o.seed);
        Program.PrepareData(o);

        try
        {
            try { Program.Boot(o); }
            catch (Exception e)
            {
                Log.Exception(e, "boot");
                return ExitCodes.RunFailed;
            }

            long limit = o.frames ?? (o.seconds is float s ? HeadlessHost.FramesFor(s) : long.MaxValue);
            for (long f = 0; f < limit && !Host.QuitRequested; f++)
            {
                host.RunFrame();
                if (f == 0) StartupTimeline.Mark(StartupTimeline.FirstFrame);
            }
            return Host.QuitRequested ? Host.ExitCode : ExitCodes.Done;
        }
        catch (Exception e)
        {
            Log.Exception(e, "headless run");
            return ExitCodes.RunFailed;
        }
        finally
        {
            Program.EndRun(host);
            host.Shutdown();
        }
    }
}
