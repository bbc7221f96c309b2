using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>
/// Thinking run ahead on a worker thread decides what thinking in turn decides: a seeded level played
/// both ways charges the same pieces in the same frames and steers the same way every frame.
/// </summary>
[Collection("World")]
public class BotWorkerTests
{
    sealed class Log : AutoplayBot.IStageProbe
    {
        public readonly List<string> pieces = new();
        AutoplayBot? bot;
        public void Record(bool snack, int stage, long ticks, int units)
        {
            if (!EngineObject.IsAlive(bot)) bot = EngineObject.FindObjectOfType<AutoplayBot>();
            // What was paid in which frame, and where the stick is sent after it.
            pieces.Add($"{Time.frameCount} {snack} {stage} {units} {bot?.mode} {bot?.steer.X:R} {bot?.steer.Z:R}");
        }
    }

    static (List<string> pieces, long ahead, bool? won) Play(int level, int seed, bool serial)
    {
        var log = new Log();
        bool was = BotWorkers.Serial;
        BotWorkers.Serial = serial;
        AutoplayBot.StageProbe = log;
        try
        {
            var (won, _, _) = BotLevelRun.Play(level, seed, maxSeconds: 12f);
            return (log.pieces, AutoplayBot.searchesAhead, won);
        }
        finally
        {
            AutoplayBot.StageProbe = null;
            BotWorkers.Serial = was;
        }
    }

    [Theory]
    [InlineData(26, 1, true)]    // a snack among furniture, hiding
    [InlineData(4, 2, true)]     // a snack in the open with two children
    [InlineData(38, 1, false)]   // an eater on the widest floor: nothing of its runs ahead
    public void RunAheadAndInTurnDecideTheSame(int level, int seed, bool snack)
    {
        var inTurn = Play(level, seed, serial: true);
        var ahead = Play(level, seed, serial: false);
        Assert.Equal(0, inTurn.ahead);
        if (snack) Assert.True(ahead.ahead > 5, $"{ahead.ahead} searches ran ahead");
        Assert.True(inTurn.pieces.Count > 100, $"{inTurn.pieces.Count} pieces");
        Assert.Equal(inTurn.pieces, ahead.pieces);
        Assert.Equal(inTurn.won, ahead.won);
    }
}
