using System.Globalization;
using Snackhouse.Engine;

// Writes the store in a known pattern until killed, so a test can check what survives a SIGKILL.
// Usage: StoreWriter DIR KEYS [PASSES]
// Pass g (continuing after the generation already stored in "i0") sets, in key order, "i{k}" = g, "f{k}" = g + 0.5 and "s{k}" = "g{g}" for k in 0..KEYS-1.
// After each completed pass it saves (so the pass is on disk) and prints "pass g" so the test knows the writer is running.
// Once PASSES are done it sets "last" to the last pass and returns without saving, the disk made slow (each write
// waits 300 ms first): the process's exit must wait for that write.
namespace Snackhouse.StoreWriter;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out int keys) || keys <= 0)
        {
            Console.Error.WriteLine("usage: StoreWriter DIR KEYS [GENERATIONS]");
            return 2;
        }
        int passes = args.Length > 2 && int.TryParse(args[2], out int n) ? n : int.MaxValue;
        Log.WriteToConsole = false;
        DataPaths.Configure(args[0], null);
        int start = PlayerPrefs.GetInt("i0", 0) + 1;
        int gen;
        for (gen = start; gen - start < passes; gen++)
        {
            for (int k = 0; k < keys; k++)
            {
                PlayerPrefs.SetInt("i" + k, gen);
                PlayerPrefs.SetFloat("f" + k, gen + 0.5f);
                PlayerPrefs.SetString("s" + k, "g" + gen.ToString(CultureInfo.InvariantCulture));
            }
            PlayerPrefs.Save();
            Console.WriteLine($"pass {gen}");
            Console.Out.Flush();
        }
        PlayerPrefs.Writer!.beforeWrite = static () => Thread.Sleep(300);
        PlayerPrefs.SetInt("last", gen - 1);
        return 0;
    }
}
