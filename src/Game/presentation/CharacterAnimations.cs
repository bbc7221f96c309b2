/*
 * Builds, in code, the animator controller for a character kind; the shown code keeps no state
 * besides the constant bone names and the name tables. Create declares the parameters, then adds
 * the Move state, the states held by a parameter, the one-shots and the held loops. OneShot and
 * Held do the wiring for states that a trigger starts from anywhere, and the small clip methods
 * supply a new PoseClip for each state. Triggered states are the same for all four kinds; the
 * kinds differ in body size, walk timing, the Parent's run and the Snack's Hide. States and
 * parameters are tied together by plain strings, so a renamed one must change everywhere it is
 * used.
 */
namespace Snackhouse.Game;

/// <summary>
/// The animator controllers of the four character kinds ("Child", "Snack", "Parent", "Animal") as
/// procedural poses on the models' "Bip001 ..." bones. Every kind declares the same parameters, so a
/// trigger meant for another kind is simply ignored instead of warned about.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// These must match the bone names in the models, since the clips address bones by name alone.
    /// </summary>
    public const string Pelvis = "Bip001 Pelvis", Spine = "Bip001 Spine", Head = "Bip001 Head";
    public const string LArm = "Bip001 L UpperArm", RArm = "Bip001 R UpperArm", RHand = "Bip001 R Hand";
    public const string LLeg = "Bip001 L Thigh", RLeg = "Bip001 R Thigh";

    /// <summary>
    /// Matched exactly, case included: "parent" is not a kind. Child and Animal get identical
    /// states and poses and differ in the controller's name.
    /// </summary>
    public static readonly string[] Kinds = { "Child", "Snack", "Parent", "Animal" };

    public static readonly string[] Floats = { "Speed", "RunIndex", "State" };
    public static readonly string[] Bools = { "IsCharge", "KnackDoor" };
    /// <summary>
    /// Each name here is the condition of some transition set up in Create, mostly through OneShot
    /// and Held; StopSpank and ToNormal start nothing and serve to end held loops.
    /// </summary>
    public static readonly string[] Triggers =
    {
        "ToEat", "Win", "Jump", "Dead", "Fearing", "Fear", "ToTable", "HammerAttack", "EatPepper", "Vomit",
        "Throw", "Spank", "StopSpank", "GetSpank", "GrilSpank", "Vertigo", "ToNormal", "Fail",
    };

    /// <summary>A new controller of that kind, or null for an unknown kind.</summary>
    public static AnimatorController? Create(string kind)
    {
        // IndexOf gives -1 for null as well as for an unlisted name, so both end here with a null
        // result that the caller has to handle.
        if (Array.IndexOf(Kinds, kind) < 0) return null;
        var c = new AnimatorController(kind);
        // State starts at 1 so that a Snack begins in Move; starting at 0 would satisfy the "less
        // than 0.5" condition and send it straight into Hide.
        foreach (var f in Floats) c.AddParameter(f, AnimatorControllerParameterType.Float, f == "State" ? 1f : 0f);
        foreach (var b in Bools) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var t in Triggers) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        bool parent = kind == "Parent", snack = kind == "Snack";
        // Reaches the clips through Idle and Walk, where it scales position offsets but not
        // angles. The other clips use fixed distances, so a Parent's jump has the same 0.45 lift
        // as a Child's.
        float size = parent ? 1.6f : 1f; // bigger bodies move further

        // Move is the hub: it is the default state, and one-shots and ended loops lead back to it
        // by name, so it has to keep this name.
        var move = c.AddState("Move");
        move.Blend("Speed", 0f, Idle(size));
        move.Blend("Speed", 1f, Walk(size, parent ? 0.7f : 0.45f, 1f));
        // Gives the Parent a run at Speed 2, so a Speed of 1.5 lies between its walk and run. The
        // other kinds have no pose above Speed 1.
        if (parent) move.Blend("Speed", 2f, Walk(size, 0.45f, 1.5f));
        c.defaultState = "Move";

        // Loops held by a parameter.
        c.AddState("Charge", Charge());
        // Held by a bool rather than a trigger, so the charge lasts as long as IsCharge stays set.
        // If a trigger interrupts it, the character passes through Move and charges again while
        // the bool is still true.
        c.AddTransition("Move", "Charge", 0.1f).When("IsCharge");
        c.AddTransition("Charge", "Move", 0.1f).When("IsCharge", AnimatorConditionMode.IfNot);
        c.AddState("KnackDoor", Knock());
        c.AddTransition("Move", "KnackDoor", 0.15f).When("KnackDoor");
        c.AddTransition("KnackDoor", "Move", 0.15f).When("KnackDoor", AnimatorConditionMode.IfNot);
        if (snack)
        {
            c.AddState("Hide", Hide());
            // The two conditions are strict opposites around 0.5: State 0 hides, State 1 comes out
            // again, and exactly 0.5 changes nothing in either direction.
            c.AddTransition("Move", "Hide", 0.15f).When("State", AnimatorConditionMode.Less, 0.5f);
            c.AddTransition("Hide", "Move", 0.15f).When("State", AnimatorConditionMode.Greater, 0.5f);
        }

        // One-shots that return to moving.
        OneShot(c, "Eat", "ToEat", Eat());
        OneShot(c, "Jump", "Jump", Jump());
        OneShot(c, "Fear", "Fear", Squash(0.5f));
        OneShot(c, "ToTable", "ToTable", Lift());
        // Shares its pose with Throw below; the argument is the clip length in seconds, and since
        // the state exits at the end of its clip, it also sets how long the action lasts.
        OneShot(c, "HammerAttack", "HammerAttack", Swing(0.4f));
        OneShot(c, "EatPepper", "EatPepper", Fire());
        OneShot(c, "Vomit", "Vomit", Vomit());
        OneShot(c, "Throw", "Throw", Swing(0.8f));

        // Loops that only another trigger (or the end of the level) ends.
        Held(c, "Win", "Win", Cheer(), null);
        // With null as the last argument the state gets no way back to Move of its own. Another
        // trigger can still pull the character out, through that trigger's any-state transition.
        Held(c, "Fail", "Fail", Sad(), null);
        Held(c, "Dead", "Dead", Dead(), null);
        Held(c, "Fearing", "Fearing", Shiver(), null);
        // GetSpank, GrilSpank and Spank end on the same StopSpank trigger, while Vertigo waits for
        // ToNormal.
        Held(c, "GetSpank", "GetSpank", BentOver(), "StopSpank");
        Held(c, "GrilSpank", "GrilSpank", BentOver(), "StopSpank");
        Held(c, "Spank", "Spank", Spank(), "StopSpank");
        Held(c, "Vertigo", "Vertigo", Dizzy(), "ToNormal");
        return c;
    }

    /// <summary>
    /// Starts from any state, held loops included, and leaves when the clip has played once. The
    /// way out leads to Move and not to the interrupted state: a Jump during Win ends in Move, not
    /// in Win.
    /// </summary>
    static void OneShot(AnimatorController c, string state, string trigger, PoseClip clip)
    {
        c.AddState(state, clip);
        c.AddAnyStateTransition(state, 0.06f).When(trigger);
        c.AddTransition(state, "Move", 0.12f).ExitTime(1f);
    }

    /// <summary>
    /// Has no exit time, so the end of the clip does not end the state. Pass the trigger that
    /// should lead back to Move, or null for none.
    /// </summary>
    static void Held(AnimatorController c, string state, string trigger, PoseClip clip, string? until)
    {
        c.AddState(state, clip);
        c.AddAnyStateTransition(state, 0.1f).When(trigger);
        if (until is not null) c.AddTransition(state, "Move", 0.15f).When(until);
    }

    static PoseClip Idle(float s) => new PoseClip("Idle", 1.6f, true)
        .Channel(Spine, PoseProperty.PositionY, PoseWave.Sine, 0.012f * s)
        .Channel(Spine, PoseProperty.ScaleY, PoseWave.Sine, 0.02f)
        .Channel(Head, PoseProperty.RotationZ, PoseWave.Sine, 3f, 1f, 0.25f)
        .Channel(LArm, PoseProperty.RotationZ, PoseWave.Sine, 4f)
        .Channel(RArm, PoseProperty.RotationZ, PoseWave.Sine, -4f);

    /// <summary>
    /// Arms swing against the leg of their own side, and the body bounces twice per cycle, once for
    /// each step. With big at 1.5 the legs swing 48 degrees instead of 32 and the forward lean
    /// grows from 6 to 9; a Parent's run bounces 0.035 * 1.6 * 1.5 = 0.084.
    /// </summary>
    static PoseClip Walk(float s, float length, float big) => new PoseClip(big > 1f ? "Run" : "Walk", length, true)
        .Channel(LLeg, PoseProperty.RotationX, PoseWave.Sine, 32f * big)
        .Channel(RLeg, PoseProperty.RotationX, PoseWave.Sine, -32f * big)
        .Channel(LArm, PoseProperty.RotationX, PoseWave.Sine, -30f * big)
        .Channel(RArm, PoseProperty.RotationX, PoseWave.Sine, 30f * big)
        .Channel(Spine, PoseProperty.PositionY, PoseWave.Bump, 0.035f * s * big, 2f)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Constant, 0f, 1f, 0f, 6f * big)
        .Channel(Pelvis, PoseProperty.RotationY, PoseWave.Sine, 6f);

    /// <summary>
    /// The last number of a channel is the angle the wave swings around: the spine leans 22
    /// degrees, give or take 4, and the arms stay near -75.
    /// </summary>
    static PoseClip Charge() => new PoseClip("Charge", 0.36f, true)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Sine, 4f, 2f, 0f, 22f)
        .Channel(LArm, PoseProperty.RotationX, PoseWave.Sine, 6f, 2f, 0f, -75f)
        .Channel(RArm, PoseProperty.RotationX, PoseWave.Sine, 6f, 2f, 0.5f, -75f)
        .Channel(LLeg, PoseProperty.RotationX, PoseWave.Sine, 20f)
        .Channel(RLeg, PoseProperty.RotationX, PoseWave.Sine, -20f)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Sine, 0.04f, 2f);

    /// <summary>
    /// The arm stays raised around -85 and beats 20 degrees either way, two beats per 0.5 s loop.
    /// </summary>
    static PoseClip Knock() => new PoseClip("Knock", 0.5f, true)
        .Channel(RArm, PoseProperty.RotationX, PoseWave.Sine, 20f, 2f, 0f, -85f)
        .Channel(Head, PoseProperty.RotationX, PoseWave.Constant, 0f, 1f, 0f, 8f);

    static PoseClip Hide() => new PoseClip("Hide", 0.8f, true)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Sine, 0.03f, 1f, 0f, -0.3f)
        .Channel(Pelvis, PoseProperty.ScaleX, PoseWave.Constant, 0f, 1f, 0f, 0.12f)
        .Channel(Pelvis, PoseProperty.ScaleZ, PoseWave.Constant, 0f, 1f, 0f, 0.12f);

    /// <summary>
    /// The head chews three times while body, spine and arm make a single dip and reach.
    /// </summary>
    static PoseClip Eat() => new PoseClip("Eat", 0.5f, false)
        .Channel(Head, PoseProperty.ScaleY, PoseWave.Bump, -0.18f, 3f)
        .Channel(Head, PoseProperty.ScaleX, PoseWave.Bump, 0.1f, 3f)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Bump, -0.12f)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Bump, 14f)
        .Channel(RArm, PoseProperty.RotationX, PoseWave.Bump, -100f);

    static PoseClip Jump() => new PoseClip("Jump", 0.6f, false)
        .Channel(Pelvis, PoseProperty.PositionY, PoseWave.Bump, 0.45f)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Sine, 0.18f, 1f, 0.5f)
        .Channel(LArm, PoseProperty.RotationZ, PoseWave.Bump, 60f)
        .Channel(RArm, PoseProperty.RotationZ, PoseWave.Bump, -60f);

    static PoseClip Squash(float len) => new PoseClip("Squash", len, false)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Bump, -0.3f)
        .Channel(Pelvis, PoseProperty.ScaleX, PoseWave.Bump, 0.2f);

    static PoseClip Lift() => new PoseClip("Lift", 0.5f, false)
        .Channel(LArm, PoseProperty.RotationX, PoseWave.Bump, -160f)
        .Channel(RArm, PoseProperty.RotationX, PoseWave.Bump, -160f)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Bump, -15f)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Bump, 0.1f);

    static PoseClip Swing(float len) => new PoseClip("Swing", len, false)
        .Channel(RArm, PoseProperty.RotationX, PoseWave.Bump, -150f)
        .Channel(Spine, PoseProperty.RotationY, PoseWave.Bump, 25f)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Bump, 12f);

    static PoseClip Fire() => new PoseClip("Fire", 2f, false)
        .Channel(Head, PoseProperty.RotationX, PoseWave.Sine, 12f, 6f, 0f, -15f)
        .Channel(Pelvis, PoseProperty.PositionY, PoseWave.Bump, 0.06f, 8f)
        .Channel(LArm, PoseProperty.RotationZ, PoseWave.Sine, 40f, 8f)
        .Channel(RArm, PoseProperty.RotationZ, PoseWave.Sine, -40f, 8f);

    static PoseClip Vomit() => new PoseClip("Vomit", 2f, false)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Sine, 6f, 6f, 0f, 35f)
        .Channel(Head, PoseProperty.RotationX, PoseWave.Constant, 0f, 1f, 0f, 20f)
        .Channel(LArm, PoseProperty.RotationX, PoseWave.Constant, 0f, 1f, 0f, -40f);

    /// <summary>
    /// The arms mirror each other, so both swing and resting angle change sign: 138 to 162 on the
    /// left, -138 to -162 on the right.
    /// </summary>
    static PoseClip Cheer() => new PoseClip("Cheer", 0.6f, true)
        .Channel(Pelvis, PoseProperty.PositionY, PoseWave.Bump, 0.16f)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Sine, 0.06f, 1f, 0.25f)
        .Channel(LArm, PoseProperty.RotationZ, PoseWave.Sine, 12f, 1f, 0f, 150f)
        .Channel(RArm, PoseProperty.RotationZ, PoseWave.Sine, -12f, 1f, 0f, -150f);

    static PoseClip Sad() => new PoseClip("Sad", 1.2f, true)
        .Channel(Head, PoseProperty.RotationX, PoseWave.Sine, 3f, 1f, 0f, 28f)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Constant, 0f, 1f, 0f, 12f)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Sine, 0.02f);

    /// <summary>
    /// Does not loop, unlike the other clips given to Held: the fall plays once in 0.45 s, and the
    /// state then stays because nothing leads from it to Move.
    /// </summary>
    static PoseClip Dead() => new PoseClip("Dead", 0.45f, false)
        .Channel(Pelvis, PoseProperty.RotationX, PoseWave.Ramp, -85f)
        .Channel(Pelvis, PoseProperty.PositionY, PoseWave.Ramp, -0.15f)
        .Channel(LArm, PoseProperty.RotationZ, PoseWave.Ramp, 70f)
        .Channel(RArm, PoseProperty.RotationZ, PoseWave.Ramp, -70f);

    static PoseClip Shiver() => new PoseClip("Shiver", 0.2f, true)
        .Channel(Pelvis, PoseProperty.PositionX, PoseWave.Sine, 0.025f)
        .Channel(LArm, PoseProperty.RotationZ, PoseWave.Constant, 0f, 1f, 0f, 120f)
        .Channel(RArm, PoseProperty.RotationZ, PoseWave.Constant, 0f, 1f, 0f, -120f)
        .Channel(Pelvis, PoseProperty.ScaleY, PoseWave.Constant, 0f, 1f, 0f, -0.08f);

    /// <summary>
    /// Serves both GetSpank and GrilSpank, so a change here alters both. The spine rocks between 52
    /// and 68 degrees.
    /// </summary>
    static PoseClip BentOver() => new PoseClip("BentOver", 0.3f, true)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Sine, 8f, 1f, 0f, 60f)
        .Channel(Head, PoseProperty.RotationX, PoseWave.Sine, 6f, 1f, 0.25f, -20f)
        .Channel(LLeg, PoseProperty.RotationX, PoseWave.Sine, 15f)
        .Channel(RLeg, PoseProperty.RotationX, PoseWave.Sine, -15f);

    /// <summary>
    /// A wide swing around -70 takes the arm from -125 to -15 degrees in each 0.35 s loop.
    /// </summary>
    static PoseClip Spank() => new PoseClip("Spank", 0.35f, true)
        .Channel(RArm, PoseProperty.RotationX, PoseWave.Sine, 55f, 1f, 0f, -70f)
        .Channel(Spine, PoseProperty.RotationX, PoseWave.Constant, 0f, 1f, 0f, 15f);

    static PoseClip Dizzy() => new PoseClip("Dizzy", 0.8f, true)
        .Channel(Head, PoseProperty.RotationZ, PoseWave.Sine, 16f)
        .Channel(Spine, PoseProperty.RotationZ, PoseWave.Sine, 8f, 1f, 0.25f)
        .Channel(Pelvis, PoseProperty.PositionX, PoseWave.Sine, 0.05f, 1f, 0.5f);
}
