/*
 * Command line entry of the content builder: it reads the output folder, has Builder write the
 * content there, and reports the outcome as exit code 0 for success, 1 for a failed build or 2 for
 * bad arguments.
 */
using System.Globalization;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

public static class Program
{
    public static int Main(string[] args)
    {
        // Set before the build so that number formatting does not depend on the machine's locale;
        // the first line covers new threads, the second this one.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string outDir = "content";
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing "--out" without a folder falls through to the usage error; if the option
            // is repeated, the last folder wins.
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'\nusage: ContentBuilder [--out DIR]");
                return 2;
            }
        }
        try
        {
            Builder.Write(outDir, MyStream.KEY);
            Console.WriteLine($"content written to {Path.GetFullPath(outDir)}");
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"content build failed: {e}");
            return 1;
        }
    }
}
