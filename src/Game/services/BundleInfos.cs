using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>One opened bundle with a reference count.</summary>
public sealed class BundleInfos
{
    public SceneBundle? bundle;
    public int referencedCount = 1;

    public BundleInfos(SceneBundle bundle) { this.bundle = bundle; }

    /// <summary>Drops one reference; the last one closes the bundle (objects taken from it stay) and removes it from the table.</summary>
    public void Unload()
    {
        referencedCount--;
        if (referencedCount >= 1) return;
        BundleManager.bundleDict.RemoveByValue(this);
        bundle?.Unload();
        bundle = null;
    }
}
