/*
 * Shows a run's result and leads back to the start screen. setNewRecord has to come before
 * Show(true), because only Show copies the stored record into txtTop; SetScoreText writes its
 * label at once.
 */
using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>The result screen: the run's score, the best score, the new-record mark; its button returns to the start screen.</summary>
public sealed class UIRetryView : Component
{
    public UIButton btnAgain = null!;
    public UILabel txtTop = null!;
    public UILabel txtScore = null!;
    public SceneObject newRecord = null!;
    private int bestSave;
    public UILabel txtRank = null!;

    public int bestShown => bestSave;

    protected override void Awake()
    {
        btnAgain.AddListener(OnClickAgain);
        txtRank.sceneObject.SetActive(false);
    }

    public void setNewRecord(int record, bool newBest)
    {
        bestSave = record;
        newRecord.SetActive(newBest);
    }

    public void SetScoreText(int score) => txtScore.SetNumber(score);

    public void Show(bool show)
    {
        sceneObject.SetActive(show);
        txtTop.SetNumber(bestSave);
        PlayerController.instance!.setPPPDoF(show);
        // Hiding clears the mark, so one run's record does not appear on the next result unless
        // setNewRecord turns it on again.
        if (!show) newRecord.SetActive(false);
    }

    private void OnClickAgain()
    {
        Show(false);
        PlayerController.instance!.ShowStart();
    }

    protected override void OnDestroy() => btnAgain.RemoveAllListeners();
}
