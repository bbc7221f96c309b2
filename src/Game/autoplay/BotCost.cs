namespace Snackhouse.Game;

/// <summary>
/// What the bot's pieces of thinking cost, in the units of its per-frame allowance. The unit is a
/// sixty-fourth of a cell settled by a floor search (<see cref="Settle"/>); every other piece is weighed
/// against that from timings of the pieces on the shipped levels, so that a frame's allowance is spent
/// evenly whatever it is spent on. Counts rather than times: a seed plays the same on any machine.
/// </summary>
internal static class BotCost
{
    /// <summary>One cell taken off a floor search's queue (its neighbours looked at and queued).</summary>
    public const int Settle = 64;
    /// <summary>Per cell: clearing a search's costs and steps before it starts.</summary>
    public const int Clear = 1;
    /// <summary>Per cell: folding one chaser's times into the threat map.</summary>
    public const int Fold = 1;
    /// <summary>Per cell and pass: spreading the threat by a child's reach (a copy and five reads).</summary>
    public const int Reach = 1;
    /// <summary>Per cell: the costs of the snack's own way outside the parent's area.</summary>
    public const int WayCost = 6;
    /// <summary>Per cell: the parent's reach and an eater's costs outside its area.</summary>
    public const int Watch = 4;
    /// <summary>Per cell inside the parent's area besides: how far from it, and whether its eyes take the cell in.</summary>
    public const int Near = 40;
    /// <summary>The same for the snack's way costs (no slack in the look).</summary>
    public const int NearWay = 65;
    /// <summary>A ray through the physics world: whether the parent's eyes reach a spot.</summary>
    public const int SightRay = 600;
    /// <summary>Per walkable cell: the room around it (rings out to the nearest wall) and how deep inside its furniture.</summary>
    public const int Hideout = 250;
    /// <summary>Reading one hiding box's rectangle from its transforms; testing a point against one read box.</summary>
    public const int Box = 64, BoxTest = 4;
    /// <summary>Per cell sampled again from the navigation mesh after it changed.</summary>
    public const int Sample = 160;
    /// <summary>Per navigation cell a floor ray walks through, and a ray's fixed part.</summary>
    public const int RayStep = 8, Ray = 48;
    /// <summary>Per cell and pass of a choice over the whole map.</summary>
    public const int Scan = 2;
    /// <summary>Guessing where one fleeing snack will be met (a few nearest-cell looks along its way).</summary>
    public const int Intercept = 1200;

    /// <summary>
    /// The most the straight-line checks of one way (<see cref="AutoplayBot.WayTo(int, Vector3?, float[], int[])"/>)
    /// can cost: a check per traced point up to the farthest looked at, each no longer than that point is far.
    /// </summary>
    public static int WayRays(float navCell)
    {
        // Up to 14 map cells ahead along both axes, plus the exact aim within 2.5 m.
        int steps = (int)MathF.Ceiling(2f * 14 * BotGrid.Cell / MathF.Max(navCell, 0.01f)) + 2;
        return 16 * (Ray + steps * RayStep);
    }
}
