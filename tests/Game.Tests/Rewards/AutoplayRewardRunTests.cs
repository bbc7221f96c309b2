using System.Diagnostics;
using System.Text.Json;
using Snackhouse.Game.Tests.Content;
using Xunit.Abstractions;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>
/// Levels 1 to 20 played by the bot through the real process, answering every screen as a player
/// who takes what is free and skips adverts: it ends with coins and at least one bought skin.
/// </summary>
public class AutoplayRewardRunTests
{
    readonly ITestOutputHelper output;
    public AutoplayRewardRunTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task TwentyLevelsEndWithCoinsABoughtSkinAndNoErrors()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dll = Path.Combine(ContentFixture.RepoRoot(), "src", "App", "bin", config, "net10.0", "snackhouse.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        var data = Directory.CreateTempSubdirectory("snackhouse-run20-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--headless", "--autoplay", "--report", "--seed", "3", "--seconds", "2000", "--data-dir", data })
                psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            // The run is over once level 21 loads: every level 1..20 was won.
            var lines = new List<string>();
            bool reached21 = false;
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(300));
            try
            {
                while (await p.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
                {
                    lines.Add(line);
                    if (line.Contains("\"event\":\"load\"") && line.Contains("\"level\":21,"))
                    {
                        reached21 = true;
                        p.Kill(entireProcessTree: true);
                        break;
                    }
                }
                await p.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the run did not reach level 21 within 300 s");
            }
            var log = (await err).Split('\n');
            Assert.True(reached21, "the run ended before level 21:\n" + string.Join("\n", log.TakeLast(20)));

            var stored = new SortedDictionary<string, string>(StringComparer.Ordinal);
            using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
                foreach (var v in doc.RootElement.GetProperty("values").EnumerateObject())
                    stored[v.Name] = v.Value.EnumerateObject().First().Value.ToString();
            output.WriteLine("final stored values:");
            foreach (var (k, v) in stored) output.WriteLine($"  {k} = {v}");
            foreach (var l in log.Where(l => l.Contains("autoplay: bought"))) output.WriteLine(l);

            int wins = lines.Count(l => l.Contains("\"event\":\"end\"") && l.Contains("\"result\":\"win\""));
            output.WriteLine($"levels won: {wins}, level ends: {lines.Count(l => l.Contains("\"event\":\"end\""))}");
            // Stored values are written as they change, so they are the run's last ones.
            Assert.Equal("21", stored["Level"]);
            Assert.True(int.Parse(stored.GetValueOrDefault("Coin", "0")) > 0);
            var bought = log.Where(l => l.Contains("autoplay: bought skin")).ToList();
            Assert.NotEmpty(bought);
            foreach (var b in bought)
            {
                var name = b.Split("bought skin ")[1].Split(' ')[0]; // "Child4"
                var key = name[..5] + "Skin" + name[5..]; // "ChildSkin4"
                Assert.Equal("1", stored.GetValueOrDefault(key));
            }
            // The level tutorials' component belongs to the tutorial screens, built beside these; until
            // it is in, its levels log that their "LevelGuide" data does nothing. Anything else fails.
            var errors = log.Where(l => l.StartsWith("[error]") && !l.Contains("unknown component type 'LevelGuide'")).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
