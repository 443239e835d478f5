using NearMiss.Game.Core;

namespace NearMiss.Game.UI;

/// <summary>
/// Which screen shows when: the screens' side of the run's events. The start screen when the start state is
/// entered, the HUD in play, the best score, the revive offer or the result at a game over, and the score, combo
/// and checkpoint progress on the HUD as they change.
/// </summary>
public sealed class ScreenFlow
{
    private readonly UIMgr _ui;

    public ScreenFlow(UIMgr ui, RunEvents events)
    {
        _ui = ui;
        events.startEntered += StartEntered;
        events.warmedUp += WarmedUp;
        events.dailyChosen += () => _ui.startView.Show(false);
        events.playStarted += PlayStarted;
        events.bestDecided += (best, beaten) => _ui.retryView.setNewRecord(best, beaten);
        events.gameOverOffered += Offer;
        events.scoreChanged += ScoreChanged;
        events.comboScored += (points, title) => _ui.gameView.ShowCombleScore(points, title);
        events.stageProgress += StageProgress;
    }

    private void StartEntered()
    {
        _ui.gameView.Show(false);
        _ui.carView.Show(false);
        _ui.loginRewardViewView.Show(false);
        _ui.startView.Show(true);
    }

    /// <summary>After the warm-up the login reward opens by itself when a claim is due.</summary>
    private void WarmedUp()
    {
        if (_ui.loginRewardViewView.actionCount > 0) _ui.loginRewardViewView.Show(true);
    }

    private void PlayStarted(RunMode mode)
    {
        _ui.gameView.Show(true);
        _ui.startView.Show(false);
    }

    private void Offer(GameOverOffer offer)
    {
        switch (offer)
        {
            case GameOverOffer.revive: _ui.reviveView.Show(true); break;
            case GameOverOffer.bonusRevive: _ui.reviveView.ShowBonus(); break;
            default: _ui.retryView.Show(true); break;
        }
    }

    private void ScoreChanged(int score)
    {
        _ui.gameView.SetScoreText(score);
        _ui.retryView.SetScoreText(score);
    }

    private void StageProgress(float fraction, int metres)
    {
        var view = _ui.gameView;
        if (view.progress != null) view.progress.fillAmount = fraction;
        view.ShowMeter(metres);
    }
}
