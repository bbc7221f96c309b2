using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>
/// A snack's decision keeps its floor searches from the decision before when their inputs are the same:
/// after every decision, both searches it rests on give the costs and steps a fresh search over that
/// decision's own inputs gives, bit for bit, and some decisions did keep them.
/// </summary>
[Collection("World")]
public class BotReuseTests
{
    sealed class Check : AutoplayBot.IStageProbe
    {
        const int Choice = 6;
        public int decisions, wrongWays, wrongAhead;
        float[] dist = Array.Empty<float>(), plain = Array.Empty<float>();
        int[] from = Array.Empty<int>(), plainFrom = Array.Empty<int>();

        public void Record(bool snack, int stage, long ticks, int units)
        {
            if (!snack || stage != Choice) return;
            var bot = EngineObject.FindObjectOfType<AutoplayBot>()!;
            var plan = bot.snackPlan!;
            if (plan.Stage != -1) return;
            var grid = bot.grid;
            int n = grid.Count;
            if (dist.Length != n) { dist = new float[n]; plain = new float[n]; from = new int[n]; plainFrom = new int[n]; }
            grid.Search(plan.Start, bot.penalty, dist, from);
            grid.Search(plan.Start, null, plain, plainFrom, float.MaxValue, bot.threat, 1f / plan.Speed, 0.3f);
            decisions++;
            if (!Same(dist, bot.dist, n) || !from.AsSpan(0, n).SequenceEqual(bot.from.AsSpan(0, n))) wrongWays++;
            if (!Same(plain, bot.plain, n) || !plainFrom.AsSpan(0, n).SequenceEqual(bot.plainFrom.AsSpan(0, n))) wrongAhead++;
        }

        static bool Same(float[] a, float[] b, int n)
        {
            for (int k = 0; k < n; k++)
                if (BitConverter.SingleToInt32Bits(a[k]) != BitConverter.SingleToInt32Bits(b[k])) return false;
            return true;
        }
    }

    [Theory]
    [InlineData(26, 1)]   // a snack among furniture, hiding
    [InlineData(4, 2)]    // a snack in the open with two children
    public void KeptSearchesMatchFreshOnes(int level, int seed)
    {
        var check = new Check();
        AutoplayBot.StageProbe = check;
        try { BotLevelRun.Play(level, seed, maxSeconds: 15f); }
        finally { AutoplayBot.StageProbe = null; }
        Assert.True(check.decisions > 20, $"{check.decisions} snack decisions");
        Assert.Equal(0, check.wrongWays);
        Assert.Equal(0, check.wrongAhead);
        Assert.True(AutoplayBot.searchesKept > 0, "no search was kept");
    }
}
