namespace Snackhouse.Game;

/// <summary>
/// What the bot knows about the parent as a player would: where it stands and looks, how far its eyes
/// reach, the area it never leaves while chasing, and whether it can act now (not stunned).
/// </summary>
internal struct BotSight
{
    public bool active;
    public Vector3 pos, forward, eye, areaPoint, velocity;
    public float areaRadius, viewRadius, cosHalf, peripheral, runSpeed, walkSpeed;
    public int obstacleMask;
    public bool peripheralOn;

    public static BotSight Of(ParentControl? p)
    {
        var s = new BotSight();
        if (!EngineObject.IsAlive(p) || !p.gameObject.activeInHierarchy) return s;
        var cone = p.seeView;
        if (!EngineObject.IsAlive(cone) || !cone.isActiveAndEnabled) return s;
        s.active = true;
        s.pos = p.transform.position;
        s.forward = BotGrid.Flat(cone.transform.forward);
        if (s.forward.LengthSquared() < 1e-6f) s.forward = Vector3.UnitZ;
        s.forward = Vector3.Normalize(s.forward);
        s.eye = cone.transform.TransformPoint(cone.eyeOffset);
        s.areaPoint = p.actionAreaPoint;
        s.areaRadius = p.actionArea;
        s.viewRadius = cone.viewRadius;
        s.cosHalf = MathF.Cos(Math.Clamp(cone.viewAngle, 0f, 360f) * 0.5f * MathF.PI / 180f);
        s.peripheralOn = cone.usePeripheralVision;
        s.peripheral = cone.peripheralRadius;
        s.obstacleMask = cone.obstacleMask.value;
        s.runSpeed = p.runSpeed;
        s.walkSpeed = p.walkSpeed;
        var a = p.agent;
        s.velocity = EngineObject.IsAlive(a) && a.enabled ? a.velocity : Vector3.Zero;
        return s;
    }

    /// <summary>Inside the ground the parent still chases on (its area plus its reach and a step of overshoot).</summary>
    public bool InReach(Vector3 p, float margin = 0.9f) => active && BotGrid.Flat(p - areaPoint).Length() < areaRadius + margin;

    /// <summary>
    /// Whether the parent's eyes would take in a character standing at <paramref name="feet"/> (body
    /// centre <paramref name="centre"/> above it), with <paramref name="slack"/> extra degrees and metres.
    /// </summary>
    public bool Sees(Vector3 feet, float centre, float slack = 0f, bool lineOfSight = true)
    {
        if (!active) return false;
        var target = feet + new Vector3(0f, centre, 0f);
        var to = target - eye;
        float dist = to.Length();
        if (dist < 1e-4f) return true;
        bool near = peripheralOn && dist <= peripheral + slack * 0.3f;
        if (!near)
        {
            if (dist > viewRadius + slack) return false;
            var flat = BotGrid.Flat(to);
            float fl = flat.Length();
            if (fl > 1e-4f)
            {
                float cos = Vector3.Dot(forward, flat / fl);
                float limit = slack > 0f ? MathF.Cos(MathF.Min(MathF.Acos(Math.Clamp(cosHalf, -1f, 1f)) + slack * 0.2f, MathF.PI)) : cosHalf;
                if (cos < limit) return false;
            }
        }
        if (!lineOfSight) return true;
        return !Physics.Raycast(eye, to / dist, dist, obstacleMask);
    }
}
