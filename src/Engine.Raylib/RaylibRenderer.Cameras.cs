using Raylib_cs;
using ECamera = Snackhouse.Engine.Camera;

namespace Snackhouse.Engine.RaylibBackend;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// One camera's draw lists and batches. Each camera keeps its own from frame to frame, so every camera can be
    /// readied before the swap (a camera drawing into a texture no longer rewrites the batches the screen's camera
    /// readied), and a batch's members stay the same between its frames, so it rewrites only what moved.
    /// </summary>
    sealed class CameraLists
    {
        public ECamera? camera;
        public CameraPlan plan;
        /// <summary>The frame these lists were readied for; they are drawn only in that frame.</summary>
        public int preparedFrame = -1;
        public int lastUsedFrame;
        public readonly List<DynamicBatch> dynamicBatches = new();
        public readonly XRayOccluders occluders = new();
        public readonly SilhouetteBatch silhouettes = new();
        public readonly List<Renderer> xrayList = new(), transparentList = new(), shadowList = new(), singleList = new();
        public readonly List<float> transparentKeys = new();

        public void Release()
        {
            foreach (var b in dynamicBatches) b.Release();
            dynamicBatches.Clear();
            silhouettes.Release();
            preparedFrame = -1;
        }
    }

    readonly List<CameraLists> perCamera = new();
    // The camera being readied or drawn.
    CameraLists cur = new();

    List<DynamicBatch> dynamicBatches => cur.dynamicBatches;
    XRayOccluders occluders => cur.occluders;
    SilhouetteBatch silhouettes => cur.silhouettes;
    List<Renderer> xrayList => cur.xrayList;
    List<Renderer> transparentList => cur.transparentList;
    List<float> transparentKeys => cur.transparentKeys;
    List<Renderer> shadowList => cur.shadowList;
    List<Renderer> singleList => cur.singleList;
    ref CameraPlan plan => ref cur.plan;

    /// <summary>Makes <paramref name="cam"/>'s lists the current ones (made on its first frame).</summary>
    CameraLists Use(ECamera cam)
    {
        for (int i = 0; i < perCamera.Count; i++)
            if (ReferenceEquals(perCamera[i].camera, cam)) { cur = perCamera[i]; cur.lastUsedFrame = frame; return cur; }
        cur = new CameraLists { camera = cam, lastUsedFrame = frame };
        perCamera.Add(cur);
        return cur;
    }

    /// <summary>Lists of cameras gone or unused for a while give their GPU buffers back; batches unused for a while too.</summary>
    void EvictCameras()
    {
        for (int c = perCamera.Count - 1; c >= 0; c--)
        {
            var lists = perCamera[c];
            if (lists.camera is null || lists.camera.IsDestroyed || frame - lists.lastUsedFrame > 600)
            {
                lists.Release();
                perCamera.RemoveAt(c);
                if (ReferenceEquals(cur, lists)) cur = new CameraLists();
                continue;
            }
            var batches = lists.dynamicBatches;
            for (int i = batches.Count - 1; i >= 0; i--)
            {
                if (frame - batches[i].lastUsedFrame <= 600) continue;
                batches[i].Release();
                batches.RemoveAt(i);
            }
        }
    }

    void ReleaseCameras()
    {
        foreach (var lists in perCamera) lists.Release();
        perCamera.Clear();
        cur = new CameraLists();
    }
}
