/*
 * Assembles a toy figure from primitive meshes under one root object. The meshes are built once
 * and shared by all figures, while Create makes new materials per figure so that each can have its
 * own clothing colour. Only the body is a skinned renderer, because DemoFatness looks for one
 * among the children and changes its blend shape; Part adds the rest as plain meshes.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.App.Demo;

/// <summary>A chunky toy child made of primitives: big head, round body, stubby limbs, big eyes.</summary>
public static class DemoCharacter
{
    static readonly Mesh Head = MeshBuilder.Sphere(0.22f, 20, 14);
    static readonly Mesh Eye = MeshBuilder.Sphere(0.055f, 10, 8);
    static readonly Mesh Pupil = MeshBuilder.Sphere(0.03f, 8, 6);
    static readonly Mesh Limb = MeshBuilder.Capsule(0.07f, 0.34f, 10);
    static readonly Mesh Body = MakeBody();

    /// <summary>
    /// Adds the fatness shape before the mesh is shared, as DemoFatness drives blend shape 0 on it.
    /// </summary>
    static Mesh MakeBody()
    {
        var m = MeshBuilder.RoundedBox(new Vector3(0.42f, 0.4f, 0.3f), 0.13f, 3);
        MeshBuilder.AddFatness(m, 0.14f);
        return m;
    }

    /// <summary>A character whose parts all show as x-ray silhouettes behind walls.</summary>
    public static GameObject Create(string name, Color body, Vector3 position, float yaw)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var skin = DemoScene.Lit(new Color(1f, 0.86f, 0.74f));
        var cloth = DemoScene.Lit(body);
        var white = DemoScene.Lit(Color.white);
        var dark = DemoScene.Lit(new Color(0.12f, 0.1f, 0.15f));

        var bodyGo = new GameObject("Body");
        bodyGo.transform.SetParent(root.transform, false);
        bodyGo.transform.localPosition = new Vector3(0f, 0.42f, 0f);
        var smr = bodyGo.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = Body;
        smr.sharedMaterial = cloth;
        smr.xray = true;
        smr.castBlobShadow = true;
        smr.blobShadowRadius = 0.3f;

        Part(root, "Head", Head, skin, new Vector3(0f, 0.82f, 0f));
        Part(root, "Eye L", Eye, white, new Vector3(-0.08f, 0.86f, 0.18f));
        Part(root, "Eye R", Eye, white, new Vector3(0.08f, 0.86f, 0.18f));
        // The pupil reaches z 0.225 + 0.03 = 0.255 and the eye 0.18 + 0.055 = 0.235, so 0.02 of
        // the pupil shows in front.
        Part(root, "Pupil L", Pupil, dark, new Vector3(-0.08f, 0.86f, 0.225f));
        Part(root, "Pupil R", Pupil, dark, new Vector3(0.08f, 0.86f, 0.225f));
        Part(root, "Arm L", Limb, cloth, new Vector3(-0.27f, 0.45f, 0f), 20f);
        Part(root, "Arm R", Limb, cloth, new Vector3(0.27f, 0.45f, 0f), -20f);
        Part(root, "Leg L", Limb, skin, new Vector3(-0.1f, 0.17f, 0f));
        Part(root, "Leg R", Limb, skin, new Vector3(0.1f, 0.17f, 0f));
        return root;
    }

    /// <summary>
    /// The position is relative to the root, so parts follow its place and yaw. The roll, in
    /// degrees about z, tilts the arms in opposite directions.
    /// </summary>
    static void Part(GameObject root, string name, Mesh mesh, Material mat, Vector3 local, float roll = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        go.transform.localRotation = Rotation.Euler(0f, 0f, roll);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        r.xray = true;
    }
}
