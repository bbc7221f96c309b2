/*
 * Supplies the round lengths and the difficulty that GameManager reads for its clock and time-out
 * check, with SetGroup replacing them for a chosen group.
 */
namespace Snackhouse.Game;

/// <summary>The A/B test configuration; its public fields are filled from the remote configuration by name.</summary>
public class ABConfig
{
    public string ab_experiment_group = "a_0514";
    public int level_difficulty = 0;
    public int rv_optimized = 0;
    public ABGroup abGroup = ABGroup.a;
    public int childTime = 30;
    public int snackTime = 20;
    public float aiSpeed = 0.7f;

    /// <summary>
    /// Group a gives childTime 30 and aiSpeed 0.7, any other value 25 and 0.6. GameData is written
    /// only when _isSave is true.
    /// </summary>
    public void SetGroup(ABGroup _group, int _difficulty, int _rv_optim, bool _isSave = false)
    {
        abGroup = _group;
        childTime = _group == ABGroup.a ? 30 : 25;
        level_difficulty = _difficulty;
        rv_optimized = _rv_optim;
        snackTime = 20;
        aiSpeed = _group == ABGroup.a ? 0.7f : 0.6f;
        if (_isSave)
        {
            GameData.ABGroup = (int)_group;
            GameData.Difficulty = _difficulty;
            GameData.RvOptimized = _rv_optim;
        }
    }
}
