using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>The in-game HUD: score, distance line, stage progress bar and the combo pop-up.</summary>
public sealed class UIGameView : Component
{
    public UILabel txtScore = null!;
    public UILabel txtPopText = null!;
    public UILabel txtStage = null!;
    public Transform shakeBox = null!;
    public UIImage? progress;

    public void Show(bool show) => sceneObject.SetActive(show);

    protected override void Awake() => shakeBox.sceneObject.SetActive(false);

    public void SetScoreText(string txt) => txtScore.text = txt;

    /// <summary>The score in decimal, written without allocating (the score changes every frame).</summary>
    public void SetScoreText(int score) => txtScore.SetNumber(score);

    public void ShowMeter(int distance) => txtStage.SetChars(distance, "Meterage: ", ReadOnlySpan<char>.Empty);

    public void ShowStage(int stage) => txtStage.SetChars(stage, "Stage: ", ReadOnlySpan<char>.Empty);

    public void ShowCombleScore(int score, string title)
    {
        shakeBox.sceneObject.SetActive(false);
        txtPopText.SetChars(score, title + "\n+", ReadOnlySpan<char>.Empty);
        shakeBox.sceneObject.SetActive(true);
    }
}
