namespace Snackhouse.Engine;

public static partial class World
{
    // Copies going back to their pools when this frame's destroys run: for the rest of the frame they
    // stay as an object given to Destroy would (still active), so a pooled copy leaves play at the very
    // moment a destroyed one would.
    static readonly List<(ObjectPool pool, GameObject go)> pendingGives = new();

    internal static void GiveAtEndOfFrame(ObjectPool pool, GameObject go)
    {
        for (int i = 0; i < pendingGives.Count; i++)
            if (pendingGives[i].go == go) return;
        pendingGives.Add((pool, go));
    }

    static void ProcessPendingGives()
    {
        for (int i = 0; i < pendingGives.Count; i++)
        {
            var (pool, go) = pendingGives[i];
            if (!go.IsDestroying) pool.Give(go);
        }
        pendingGives.Clear();
    }
}
