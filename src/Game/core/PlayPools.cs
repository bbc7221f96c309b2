namespace Snackhouse.Game;

/// <summary>
/// The pooled timers and tween callbacks play schedules with, reserved while a level loads. Each state type
/// has a pool of its own that would otherwise make its first timers on the play frame that first needs them.
/// The types are the states of the play code's <c>ScheduleTimer</c> / <c>Timer.Schedule</c> and
/// <c>OnComplete(state, ...)</c> calls; counts cover the ones that run at once (several eaters, bursts).
/// </summary>
internal static class PlayPools
{
    public static void Reserve()
    {
        // Characters: eating, lifting, being bitten, the parent's catch and throw.
        Timer.Reserve<BaseControl>(8);
        Timer.Reserve<EaterControl>(6);
        Timer.Reserve<ChildControl>(2);
        Timer.Reserve<ParentControl>(4);
        Timer.Reserve<AnimalControl>(2);
        Timer.Reserve<SnackControl>(4);
        Timer.Reserve<ChildAI>(2);
        Timer.Reserve<(EaterControl, NavMeshSourceTag)>(2);
        Timer.Reserve<(EaterControl, BaseControl, bool, float)>(2);
        Timer.Reserve<(EaterControl, GameObject?, bool)>(2);
        Timer.Reserve<(Transform?, BaseControl)>(4);
        Timer.Reserve<(AnimalControl, BaseControl)>(2);
        Timer.Reserve<(ParentControl, SnackControl, Transform?)>(2);
        Timer.Reserve<(ParentControl, ChildControl)>(2);
        Timer.Reserve<(JumpToToilet, SnackControl)>(2);
        Timer.Reserve<(JumpToToilet, FllowObject, Transform, Vector3)>(1);
        // Props and effects.
        Timer.Reserve<GameObject>(8);
        Timer.Reserve<(ObjectPool, GameObject)>(6);
        Timer.Reserve<NavMeshSourceTag>(4);
        Timer.Reserve<CanBreakObject>(2);
        Timer.Reserve<(BreakObjects, float)>(2);
        // The level's end.
        Timer.Reserve<bool>(1);
        Timer.Reserve<string>(1);
        Timer.Reserve<(BaseControl?, string)>(1);
        Timer.Reserve<GameOverAnimation>(2);
        Tweens.ReserveCallbacks<(JumpToToilet, FllowObject, Transform, Vector3)>(2);
        Tweens.ReserveCallbacks<Transform>(2);
        Tweens.ReserveCallbacks<(AudioManager, AudioSource, int, bool)>(1);
    }
}
