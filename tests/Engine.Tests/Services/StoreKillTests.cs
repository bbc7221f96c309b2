using System.Diagnostics;

namespace Snackhouse.Engine.Tests.Services;

/// <summary>A writer process killed at a random moment must leave a store that opens with every value old or new.</summary>
[Collection("World")]
public sealed class StoreKillTests : ServiceTestBase
{
    const int Keys = 200;

    [Fact]
    public void StoreSurvivesSigkillMidWrite()
    {
        for (int round = 0; round < 3; round++)
        {
            HeadlessHost.ResetProcessState();
            int before = round == 0 ? 0 : LastFullPass();
            using var p = StartWriter();
            // Wait for a full pass (so there is an old value for every key), then kill somewhere in a later pass.
            var firstPass = p.StandardOutput.ReadLine();
            Assert.StartsWith("pass", firstPass);
            Thread.Sleep(20 + 37 * round);
            p.Kill();
            p.WaitForExit();

            Restart();
            Assert.Empty(Lines(LogLevel.Warning));
            Assert.Empty(Lines(LogLevel.Error));
            CheckOldOrNew();
            Assert.True(LastFullPass() > before, $"no progress past pass {before}");
        }
    }

    [Fact]
    public void AChangeMadeJustBeforeTheProcessEndsIsOnDiskAfterIt()
    {
        using (var p = StartWriter("2"))
        {
            Assert.True(p.WaitForExit(60_000), "the writer did not end");
            Assert.Equal(0, p.ExitCode);
        }
        Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("i" + (Keys - 1), 0));
        Assert.Equal(2, PlayerPrefs.GetInt("last", 0)); // set after the last save, kept by the exit
    }

    // Keys are written in order within a pass g, so the store must be: keys [0, c) at g and [c, Keys) at g-1.
    void CheckOldOrNew()
    {
        int first = PlayerPrefs.GetInt("i0", -1);
        Assert.True(first >= 1, $"i0 = {first}");
        bool inOldPart = false;
        for (int k = 0; k < Keys; k++)
        {
            int gi = PlayerPrefs.GetInt("i" + k, -1);
            float gf = PlayerPrefs.GetFloat("f" + k, -1f);
            string gs = PlayerPrefs.GetString("s" + k, "missing");
            Assert.True(gi == first || gi == first - 1, $"i{k} = {gi}, i0 = {first}");
            if (gi == first - 1) inOldPart = true;
            else Assert.False(inOldPart, $"i{k} is newer than a key written before it");
            // Within key k the int is written first, then the float, then the string.
            Assert.True(gf == gi + 0.5f || gf == gi - 0.5f, $"f{k} = {gf} with i{k} = {gi}");
            Assert.True(gs == "g" + gi || gs == "g" + (gi - 1), $"s{k} = {gs} with i{k} = {gi}");
        }
    }

    int LastFullPass() => PlayerPrefs.GetInt("i" + (Keys - 1), 0);

    Process StartWriter(string passes = "")
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        Assert.True(File.Exists(dll), dll);
        var psi = new ProcessStartInfo(DotnetHost(), $"\"{dll}\" \"{dataDir}\" {Keys} {passes}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    internal static string DotnetHost() => Snackhouse.TestSupport.TestData.DotnetHost();
}
