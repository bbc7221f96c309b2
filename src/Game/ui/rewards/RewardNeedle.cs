namespace Snackhouse.Game.MyUI;

/// <summary>
/// The win screen's needle over the x2..x5 scale: it swings from side to side between −90° and 90°
/// and the band under it gives the multiplier of the level's base reward.
/// </summary>
public sealed class RewardNeedle
{
    public const float DefaultSpeed = 200f;

    /// <summary>Degrees per second.</summary>
    public float rotateSp = DefaultSpeed;
    public float z;
    public float angle;
    public int rotateDir = 1;
    public bool canRotate = true;
    public int rewardRate = 5;

    /// <summary>Back at the centre, swinging right.</summary>
    public void Reset()
    {
        canRotate = true;
        rotateDir = 1;
        z = 0f;
        angle = 0f;
        rewardRate = RateAt(0f);
    }

    /// <summary>One frame of swing (real time); returns the multiplier now under the needle.</summary>
    public int Step(float unscaledDelta)
    {
        if (!canRotate) return rewardRate;
        z = Math.Clamp(z + unscaledDelta * rotateSp * rotateDir, -90f, 90f);
        angle = MathF.Abs(z);
        if (angle >= 90f)
        {
            angle = 90f;
            rotateDir = -rotateDir;
            rewardRate = 2;
        }
        else rewardRate = RateAt(angle);
        return rewardRate;
    }

    /// <summary>The multiplier of the band at <paramref name="angle"/> degrees off centre: 5, 4, 3 or 2.</summary>
    public static int RateAt(float angle)
    {
        float a = MathF.Abs(angle);
        return a < 23f ? 5 : a < 46f ? 4 : a < 69f ? 3 : 2;
    }
}
