using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The in-game HUD: score, distance line, stage progress bar and the combo pop-up. The run's code pushes every
/// value into it. Around that it carries the health bars and police gauge (their own components), a pause button
/// and the pause panel.
/// </summary>
public sealed class UIGameView : Component
{
    public UILabel txtScore = null!;
    public UILabel txtPopText = null!;
    public UILabel txtStage = null!;
    public Transform shakeBox = null!;
    public UIImage? progress;
    /// <summary>The chain count under the pop-up's text, shown from the chain's second link on.</summary>
    public UILabel? txtChain;
    public SceneObject? chainBadge;
    public UIButton? btnPause;
    public UIPauseView? pauseView;
    public GamePause? pause;

    public void Show(bool show) => sceneObject.SetActive(show);

    protected override void Awake()
    {
        shakeBox.sceneObject.SetActive(false);
        btnPause?.AddListener(OnClickPause);
    }

    private void OnClickPause() => pause?.Pause();

    public void SetScoreText(string txt) => txtScore.text = txt;

    /// <summary>The score in decimal, written without allocating (the score changes every frame).</summary>
    public void SetScoreText(int score) => txtScore.SetNumber(score);

    public void ShowMeter(int distance) => txtStage.SetChars(distance, "Meterage: ", ReadOnlySpan<char>.Empty);

    public void ShowStage(int stage) => txtStage.SetChars(stage, "Stage: ", ReadOnlySpan<char>.Empty);

    private readonly char[] _popChars = new char[96];

    /// <summary>
    /// The combo pop-up: its container is switched off, the text becomes the event's title, a line break, a plus
    /// sign and the points, and switching the container on restarts its animation from the beginning.
    /// </summary>
    public void ShowCombleScore(int score, string title)
    {
        shakeBox.sceneObject.SetActive(false);
        var buf = _popChars.AsSpan();
        int take = Math.Min(title.Length, buf.Length - 24);
        title.AsSpan(0, take).CopyTo(buf);
        int n = take;
        "\n+".AsSpan().CopyTo(buf[n..]);
        n += 2;
        score.TryFormat(buf[n..], out int d, default, System.Globalization.CultureInfo.InvariantCulture);
        n += d;
        txtPopText.SetChars(buf[..n]);
        ShowChain(engine.game.player?.gameData?.comble ?? 0);
        shakeBox.sceneObject.SetActive(true);
    }

    private void ShowChain(int chain)
    {
        if (chainBadge == null || txtChain == null) return;
        chainBadge.SetActive(chain > 1);
        if (chain > 1) txtChain.SetChars(chain, "COMBO x", ReadOnlySpan<char>.Empty);
    }

    protected override void OnDestroy() => btnPause?.RemoveAllListeners();
}
