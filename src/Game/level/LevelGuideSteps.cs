using Snackhouse.Game.CallBackDelegate;
using Snackhouse.Game.MyUI;

namespace Snackhouse.Game;

/// <summary>One step of the level tutorial; active only in the level it belongs to.</summary>
public interface levelData
{
    bool isinit { get; set; }
    void Init(int level);
    void OnUpdate(float deltaTime);
    /// <summary>Run when the tutorial ends with its level: the step goes idle and drops its listeners.</summary>
    void Clear();
}

/// <summary>What the steps share: opening the guide panel on a hint, and what counts as touching the screen.</summary>
public static class GuideHints
{
    /// <summary>Opens the guide panel (or keeps it, when it is on top already) showing hint <paramref name="index"/>.</summary>
    public static GuidePanel? Show(int index)
    {
        var panels = UIPanelManager.Instance;
        var top = panels.Top;
        var guide = top as GuidePanel ?? panels.PushPanel(UIPanelType.GuidePanel) as GuidePanel;
        if (guide is null)
        {
            Log.Warning($"LevelGuide: the guide panel could not be opened for hint {index}");
            return null;
        }
        guide.SetGuideString(index);
        return guide;
    }

    /// <summary>
    /// Closes the top of the panel stack when it is the guide panel. Another panel on top (no hint was
    /// open yet) stays, so a lift never closes the gameplay screen.
    /// </summary>
    public static void CloseGuide()
    {
        var panels = UIPanelManager.Instance;
        if (panels.Top is GuidePanel) panels.PopPanel();
    }

    /// <summary>
    /// The player is touching the screen: the pointer is held, or the keyboard or gamepad steers
    /// (a desktop player's touch is the keys as often as the mouse).
    /// </summary>
    public static bool IsTouching() =>
        Input.GetMouseButton(0)
        || Input.gamepadLeftStick.LengthSquared() > 0.15f * 0.15f
        || Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.D)
        || Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.RightArrow);

    public static float GameSpeed => GameManager.Current?.GameSpeed ?? 0f;

    /// <summary>
    /// The level is being played. Snacks that start under a table "hide" as the level loads; those
    /// hides come before play and show no hint over the start screen.
    /// </summary>
    public static bool IsPlaying => GameSpeed > 0f;
}

/// <summary>Level 1, catch the snack: hint 0 about 0.05 s after the first touch while the level runs.</summary>
public class LevelData1 : levelData
{
    public bool isinit { get; set; }
    public MyTimer? myTimer;

    public void Init(int level) => isinit = level == 1;

    public void OnUpdate(float deltaTime)
    {
        if (!isinit) return;
        if (GuideHints.GameSpeed >= 0.8f && GuideHints.IsTouching() && myTimer is null)
        {
            myTimer = new MyTimer(0.05f);
        }
        else if (myTimer is not null)
        {
            myTimer.OnUpdate(deltaTime);
            if (!myTimer.IsFinish) return;
            GuideHints.Show(GuidePanel.CatchTheSnack);
            isinit = false;
            myTimer = null;
        }
    }

    public void Clear()
    {
        isinit = false;
        myTimer = null;
    }
}

/// <summary>A step that works from the hide and lift events of its level; its listeners go when it ends.</summary>
public abstract class HideAndLiftStep : levelData
{
    public bool isinit { get; set; }
    readonly Callback<BaseControl> onHide;
    readonly Callback<GameObject> onCharge;
    protected bool hideHooked, chargeHooked;

    protected HideAndLiftStep()
    {
        onHide = OnSnakeHide;
        onCharge = OnChargeObject;
    }

    /// <summary>The level this step belongs to.</summary>
    protected abstract int Level { get; }

    public void Init(int level)
    {
        isinit = level == Level;
        if (!isinit) return;
        Messenger.AddListener(ConstDefine.Listener.SnakeHide, onHide);
        Messenger.AddListener(ConstDefine.Listener.ChargeObject, onCharge);
        hideHooked = chargeHooked = true;
    }

    public void OnUpdate(float deltaTime) { }

    protected abstract void OnSnakeHide(BaseControl snack);
    protected abstract void OnChargeObject(GameObject obj);

    protected void StopHide()
    {
        if (hideHooked) Messenger.RemoveListener(ConstDefine.Listener.SnakeHide, onHide);
        hideHooked = false;
    }

    protected void StopLift()
    {
        if (chargeHooked) Messenger.RemoveListener(ConstDefine.Listener.ChargeObject, onCharge);
        chargeHooked = false;
    }

    public void Clear()
    {
        isinit = false;
        StopHide();
        StopLift();
    }
}

/// <summary>Level 2, kick over the table: hint 4 at every hide; the first lift closes it and ends the step.</summary>
public class LevelData2 : HideAndLiftStep
{
    protected override int Level => 2;

    protected override void OnSnakeHide(BaseControl snack)
    {
        if (isinit && GuideHints.IsPlaying) GuideHints.Show(GuidePanel.KickOverTable);
    }

    protected override void OnChargeObject(GameObject obj)
    {
        if (!isinit) return;
        GuideHints.CloseGuide();
        Clear();
    }
}

/// <summary>Level 3, don't be caught: the child stands still for the first second of play, then hint 1 and it moves.</summary>
public class LevelData3 : levelData
{
    public bool isinit { get; set; }
    public MyTimer? timer;

    public void Init(int level)
    {
        isinit = level == 3;
        if (isinit) timer = new MyTimer(1f);
    }

    public void OnUpdate(float deltaTime)
    {
        if (!isinit || timer is null || GuideHints.GameSpeed <= 0.3f) return;
        timer.OnUpdate(deltaTime);
        if (timer.IsFinish)
        {
            GuideHints.Show(GuidePanel.DontBeCaught);
            isinit = false;
        }
        if (GameManager.Current?.childPlayer?.agent is { } agent) agent.enabled = timer.IsFinish;
    }

    public void Clear() => isinit = false;
}

/// <summary>Level 4: hint 3 at the first hide and hint 2 at the first lift, each once, in either order.</summary>
public class LevelData4 : HideAndLiftStep
{
    public int state;

    protected override int Level => 4;

    protected override void OnSnakeHide(BaseControl snack)
    {
        if (!hideHooked || !GuideHints.IsPlaying) return;
        GuideHints.Show(GuidePanel.HideUnderTheTable);
        StopHide();
        state = 1;
    }

    protected override void OnChargeObject(GameObject obj)
    {
        if (!chargeHooked) return;
        GuideHints.Show(GuidePanel.EscapeNow);
        state = 2;
        StopLift();
        // The hide hint may still come: its listener stays until the first hide of this level.
        isinit = false;
    }
}

/// <summary>
/// The endless-time level, escape to the exit: the camera follows the player's current character,
/// and once play begins hint 5 shows and "InfiniteTime" stops the clock.
/// </summary>
public class LevelData_10 : levelData
{
    public bool isinit { get; set; }
    public float delayTime;
    public bool isSend;

    public void Init(int level) => isinit = level == LevelGuide.EndlessLevel;

    public void OnUpdate(float deltaTime)
    {
        if (!isinit) return;
        delayTime += deltaTime;
        float speed = GuideHints.GameSpeed;
        if ((delayTime >= 2f || speed > 0.5f)
            && FllowObject.Get(0) is { } cam && SetLocalPlayer.Instance.control is { } player && EngineObject.IsAlive(player))
            cam.target = player.transform;
        if (!isSend && speed > 0.5f)
        {
            isSend = true;
            GuideHints.Show(GuidePanel.EscapeToTheExit);
            Messenger.Broadcast(ConstDefine.Listener.InfiniteTime);
        }
    }

    public void Clear() => isinit = false;
}
