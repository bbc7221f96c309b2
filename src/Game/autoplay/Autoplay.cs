namespace Snackhouse.Game;

/// <summary>
/// The "--autoplay" bot: steers the player's character through the same stick input a person uses
/// (the gamepad stick that feeds the joystick) and presses the play button when a level waits for it.
/// <see cref="Install"/> once at boot; the bot lives for the whole run and follows every level.
/// </summary>
public static class Autoplay
{
    static AutoplayBot? bot;

    /// <summary>Starts the bot (again after a reset); <paramref name="seed"/> makes its random choices repeatable.</summary>
    public static AutoplayBot Install(int seed = 0)
    {
        if (EngineObject.IsAlive(bot)) return bot!;
        var go = new GameObject("(autoplay)");
        EngineObject.DontDestroyOnLoad(go);
        bot = go.AddComponent<AutoplayBot>();
        bot.seed = seed;
        return bot;
    }

    public static bool IsInstalled => EngineObject.IsAlive(bot);

    /// <summary>
    /// Where the player's character should head, as a world direction on the floor (zero: stay).
    /// As the child: the nearest visible snack, else the nearest furniture that hides one (pushing it
    /// lifts it), keeping away from a parent that is near. As a snack: an exit if there is one, else away
    /// from the nearest child towards the hiding spot that is farthest from it, or a toilet close by.
    /// </summary>
    public static Vector3 Decide(BaseControl me, IReadOnlyList<BaseControl> characters, ParentControl? parent,
        IReadOnlyList<Vector3> hidingSpots, IReadOnlyList<Vector3> exits, IReadOnlyList<Vector3> toilets)
    {
        var p = me.transform.position;
        Vector3 goal;
        if (!me.IsSnack)
        {
            var snack = Nearest(p, characters, c => c.IsSnack && c != me && c.gameObject.activeInHierarchy && c.IsShow() && !c.IsInvincible);
            if (snack is not null) goal = snack.transform.position - p;
            else if (NearestPoint(p, hidingSpots) is { } spot) goal = spot - p;
            else return Vector3.Zero;
            if (parent is not null && IsAlive(parent) && Flat(parent.transform.position - p).Length() < 2.5f)
                goal = Vector3.Normalize(Flat(goal)) - 1.5f * Vector3.Normalize(Flat(parent.transform.position - p));
        }
        else
        {
            var child = Nearest(p, characters, c => !c.IsSnack && c.gameObject.activeInHierarchy);
            if (NearestPoint(p, exits) is { } exit) goal = exit - p;
            else if (child is null) return Vector3.Zero;
            else
            {
                var away = Flat(p - child.transform.position);
                float d = away.Length();
                if (NearestPoint(p, toilets) is { } toilet && (toilet - p).Length() < 3f && d < 3f && !me.IsDirty) goal = toilet - p;
                else if (me.IsHiding && d > 1.2f) return Vector3.Zero;
                else
                {
                    // The spot whose way does not lead past the child: far from it, near to us.
                    Vector3? best = null; float bestScore = float.MinValue;
                    foreach (var s in hidingSpots)
                    {
                        float score = Flat(s - child.transform.position).Length() - 0.6f * Flat(s - p).Length();
                        if (score > bestScore) { bestScore = score; best = s; }
                    }
                    goal = best is { } b ? b - p : away;
                    if (d < 1.5f) goal = Vector3.Normalize(Flat(goal)) + 1.5f * Vector3.Normalize(away + new Vector3(0.001f, 0f, 0f));
                }
            }
        }
        goal = Flat(goal);
        return goal.LengthSquared() < 0.0025f ? Vector3.Zero : Vector3.Normalize(goal);
    }

    /// <summary>The stick value that makes <see cref="BaseControl.JoystickValueChange"/> move along <paramref name="world"/>.</summary>
    public static Vector2 StickFor(Vector3 world) => new(-world.X, -world.Z);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static BaseControl? Nearest(Vector3 p, IReadOnlyList<BaseControl> list, Func<BaseControl, bool> ok)
    {
        BaseControl? best = null; float bd = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!IsAlive(c) || !ok(c)) continue;
            float d = Flat(c.transform.position - p).LengthSquared();
            if (d < bd) { bd = d; best = c; }
        }
        return best;
    }

    static Vector3? NearestPoint(Vector3 p, IReadOnlyList<Vector3> pts)
    {
        Vector3? best = null; float bd = float.MaxValue;
        foreach (var q in pts)
        {
            float d = Flat(q - p).LengthSquared();
            if (d < bd) { bd = d; best = q; }
        }
        return best;
    }

    static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);
}
