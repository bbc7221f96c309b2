using System.Globalization;
using Snackhouse.Engine;

// Writes the store in a known pattern until killed, so a test can check what survives a SIGKILL.
// Usage: StoreWriter DIR KEYS [GENERATIONS]
// Pass g (1, 2, ...) sets, in key order, "i{k}" = g, "f{k}" = g + 0.5 and "s{k}" = "g{g}" for k in 0..KEYS-1.
// After each completed pass it prints "pass g" so the test knows the writer is running.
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
        int generations = args.Length > 2 && int.TryParse(args[2], out int g) ? g : int.MaxValue;
        Log.WriteToConsole = false;
        DataPaths.Configure(args[0], null);
        for (int gen = 1; gen <= generations; gen++)
        {
            for (int k = 0; k < keys; k++)
            {
                PlayerPrefs.SetInt("i" + k, gen);
                PlayerPrefs.SetFloat("f" + k, gen + 0.5f);
                PlayerPrefs.SetString("s" + k, "g" + gen.ToString(CultureInfo.InvariantCulture));
            }
            Console.WriteLine($"pass {gen}");
            Console.Out.Flush();
        }
        return 0;
    }
}
