namespace Snackhouse.Game;

/// <summary>A speed boost definition: adds <see cref="SpeedIncrease"/> to the movement speed factor.</summary>
[Serializable]
public class ScriptableSpeedBuff : ScriptableBuff
{
    public float SpeedIncrease;

    public override TimedBuff InitializeBuff(GameObject obj) => new TimedSpeedBuff(this, obj);
}
