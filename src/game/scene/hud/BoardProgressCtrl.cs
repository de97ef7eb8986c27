using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>The star bar: climbs towards the board's score, lighting and announcing each star on the way.</summary>
public sealed class BoardProgressCtrl : Behaviour
{
    private const int StarCount = 3;
    private const string LitStar = "BIGSTAR-01";
    private const string UnlitStar = "BIGSTAR-02";

    /// <summary>The gauge is full at this multiple of the third star's score.</summary>
    private const float FullGauge = 1.1f;

    // Each step closes a seventh of the gap, and at least this many points.
    private const int GapShare = 7;
    private const int SmallestStep = 20;

    private static readonly BoardSound[] sStarSounds = [BoardSound.Star1, BoardSound.Star2, BoardSound.Star3];

    private readonly bool[] mIsStarLit = new bool[StarCount];
    private TaskCoroutine? mBarStepsAnimation;

    /// <summary>The score that the bar shows.</summary>
    private int mGoalOldScore;

    /// <summary>The score that the bar climbs towards.</summary>
    private int mGoalNewScore;

    [Authored]
    public ProgressBar? PROGRESS { get; set; }

    [Authored]
    public Scenelet? StarGoal1 { get; set; }

    [Authored]
    public Scenelet? StarGoal2 { get; set; }

    [Authored]
    public Scenelet? StarGoal3 { get; set; }

    public Level? mCurrentLevel { get; private set; }

    public void ResetScoreBar(Level level)
    {
        mCurrentLevel = level;
        mGoalOldScore = mGoalNewScore = 0;
        Array.Clear(mIsStarLit);
        ArrangeStarsPosition(level);
        RaiseScoreBar(0, level);

        RaiseScore(level);
        mBarStepsAnimation?.Stop();
        mBarStepsAnimation = new TaskCoroutine(CoScoreStepsAnimation(level));
    }

    /// <summary>Takes the board's total as the target; the amount raised does not matter.</summary>
    public void OnRaiseScore(int scoreRaised)
    {
        if (mCurrentLevel != null)
            RaiseScore(mCurrentLevel);
    }

    public void RaiseScore(Level level) => ClimbTo(level.CurrentBoard.mScore);

    /// <summary>A routine that sets the bar climbing towards a score, whatever the board's is.</summary>
    public IEnumerator CoUpdateNewScore(int newScore)
    {
        ClimbTo(newScore);
        yield break;
    }

    /// <summary>Shows a score on the gauge and lights the stars that it reaches.</summary>
    public void RaiseScoreBar(int newScore, Level level)
    {
        PROGRESS?.Value = Math.Min(GaugeShare(newScore, level), 1);
        RaiseStarGoal(level, newScore);
    }

    public void RaiseStarGoal(Level level, int score)
    {
        for (int star = 0; star < StarCount; star++)
        {
            if (!mIsStarLit[star] && score >= StarScore(level, star))
                Light(star);
        }
    }

    protected override void OnDestroy() => mBarStepsAnimation?.Stop();

    private static int StarScore(Level level, int star) => star switch
    {
        0 => level.StarOne,
        1 => level.StarTwo,
        _ => level.StarThree,
    };

    /// <summary>A level with no move limit and no star scores has all three at 0.</summary>
    private static float GaugeShare(int score, Level level) => score / (Math.Max(level.StarThree, 1) * FullGauge);

    /// <summary>Where on the bar's picture the gauge ends at this share.</summary>
    private static float MarkX(float share) => (share * 1.04f - 0.52f) * 364 - 126;

    private Scenelet? Mark(int star) => star switch
    {
        0 => StarGoal1,
        1 => StarGoal2,
        _ => StarGoal3,
    };

    private void ClimbTo(int score) => mGoalNewScore = Math.Max(mGoalNewScore, score);

    private void ArrangeStarsPosition(Level level)
    {
        for (int star = 0; star < StarCount; star++)
        {
            Mark(star)?.Transform.LocalPosition = new Vector3(MarkX(GaugeShare(StarScore(level, star), level)), 0, 0);
            ShowMark(star, UnlitStar);
        }
    }

    private void ShowMark(int star, string spriteName)
    {
        Mark(star)?.Active = true;
        Mark(star)?.Get<SpriteWidget>()?.SpriteName = spriteName;
    }

    private void Light(int star)
    {
        mIsStarLit[star] = true;
        ShowMark(star, LitStar);
        VardoUI2DParent.CallOnEvent("GRELVO_GAINSTAR", star + 1);
        sStarSounds[star].Play();
    }

    private IEnumerator CoScoreStepsAnimation(Level level)
    {
        while (true)
        {
            int gap = mGoalNewScore - mGoalOldScore;
            if (gap > 0)
            {
                mGoalOldScore += Math.Min(gap, Math.Max(SmallestStep, gap / GapShare));
                RaiseScoreBar(mGoalOldScore, level);
            }
            yield return null;
        }
    }
}
