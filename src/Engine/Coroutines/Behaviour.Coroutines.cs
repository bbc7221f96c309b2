using System.Collections;

namespace Snackhouse.Engine;

public abstract partial class Behaviour
{
    /// <summary>How many coroutines of this behaviour are running; lets deactivation skip the search when 0.</summary>
    internal int coroutineCount;

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then steps it from the frame loop.
    /// It stops when this behaviour is destroyed or its object is deactivated (disabling the behaviour
    /// does not stop it). On an inactive object nothing runs and the handle is already finished.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine is null)
        {
            Log.Error($"StartCoroutine on '{name}' ({GetType().Name}) was given no routine");
            return Coroutine.Finished(this);
        }
        if (destroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning($"coroutine not started: '{name}' ({GetType().Name}) is inactive or destroyed");
            return Coroutine.Finished(this);
        }
        return World.GetSystem<CoroutineSystem>().Start(this, routine);
    }

    /// <summary>Stops a coroutine this behaviour started; a finished or foreign handle is ignored.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.isDone) return;
        if (routine.owner != this)
        {
            Log.Warning($"StopCoroutine on '{name}' ({GetType().Name}): the coroutine belongs to another behaviour");
            return;
        }
        World.TryGetSystem<CoroutineSystem>()?.Stop(routine);
    }

    public void StopAllCoroutines()
    {
        if (coroutineCount > 0) CoroutineSystem.StopAllOf(this);
    }
}
