/*
 * Builds boxes, floors and rigidbodies for the physics tests and advances the world. Floor and
 * DynamicBox both go through Box, which poses the object before it adds the collider. The objects
 * join the shared World, so a test class resets that first.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsTestScene
{
    public static BoxCollider Box(Vector3 pos, Vector3 size, int layer = 0, Quaternion? rot = null, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(pos, rot ?? Quaternion.Identity);
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    /// <summary>
    /// Centre y -0.5 with height 1 puts the top at y 0, so a unit box resting on it has its centre
    /// at y 0.5.
    /// </summary>
    public static BoxCollider Floor(int layer = Layers.Ground) => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer, name: "floor");

    public static Rigidbody DynamicBox(Vector3 pos, int layer = 0, float mass = 1f, bool kinematic = false)
    {
        var c = Box(pos, Vector3.One, layer, name: "crate");
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>Runs frames of 0.02 s: one physics step each.</summary>
    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Step(0.02f);
    }
}
