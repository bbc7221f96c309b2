/*
 * Sets up cameras from a table and asks RaylibRenderer.FirstScreenClear which one the window
 * clears for. The renderer is given no list: it finds the cameras through the static World, so
 * that state is emptied before each case.
 */
using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.Engine.Tests.Rendering;

/// <summary>Which camera's clear the window does for it: the first by depth on the screen, when it clears to a colour.</summary>
[Collection("World")]
public class ScreenClearTests
{
    /// <summary>
    /// A camera left over from an earlier case could have the lowest depth and change the answer.
    /// </summary>
    public ScreenClearTests() => World.Reset();

    // Each camera: name, depth, clear, draws into a texture.
    public static TheoryData<string, (string name, float depth, CameraClearFlags clear, bool texture)[], string?> Cases => new()
    {
        { "no cameras", [], null },
        { "one colour camera", [("main", 0, CameraClearFlags.SolidColor, false)], "main" },
        { "the lower depth wins, whatever the order", [("ui", 5, CameraClearFlags.SolidColor, false), ("main", -1, CameraClearFlags.Skybox, false)], "main" },
        { "a texture camera never counts", [("model", -10, CameraClearFlags.SolidColor, true), ("main", 0, CameraClearFlags.SolidColor, false)], "main" },
        { "first on the screen keeps depth only", [("overlay", -1, CameraClearFlags.Depth, false), ("main", 0, CameraClearFlags.SolidColor, false)], null },
        { "first on the screen clears nothing", [("main", 0, CameraClearFlags.Nothing, false)], null },
        { "only texture cameras", [("model", 0, CameraClearFlags.SolidColor, true)], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFirstScreenCameraIsClearedForOnlyWhenItClearsToAColour(string _, (string name, float depth, CameraClearFlags clear, bool texture)[] cams, string? expected)
    {
        // Cameras are created in table order, so a case listing the higher depth first shows that
        // depth decides and not creation order.
        foreach (var (name, depth, clear, texture) in cams)
        {
            var cam = new GameObject(name).AddComponent<Camera>();
            cam.depth = depth;
            cam.clearFlags = clear;
            if (texture) cam.targetTexture = new RenderTexture(64, 64);
        }
        // When no camera qualifies the result is null, and the null-conditional carries that
        // through to match an expected null.
        Assert.Equal(expected, RaylibRenderer.FirstScreenClear()?.gameObject.name);
    }
}
