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

    private readonly char[] _popChars = new char[96];

    /// <summary>The combo pop-up: the event's title, the chain count from the second link on, and the points.</summary>
    public void ShowCombleScore(int score, string title)
    {
        shakeBox.sceneObject.SetActive(false);
        var buf = _popChars.AsSpan();
        int n = 0;
        Append(buf, ref n, title);
        int chain = PlayerController.instance?.gameData?.comble ?? 0;
        if (chain > 1)
        {
            Append(buf, ref n, " x");
            chain.TryFormat(buf[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
            n += w;
        }
        Append(buf, ref n, "\n+");
        score.TryFormat(buf[n..], out int d, default, System.Globalization.CultureInfo.InvariantCulture);
        n += d;
        txtPopText.SetChars(buf[..n]);
        shakeBox.sceneObject.SetActive(true);
    }

    private static void Append(Span<char> buf, ref int n, ReadOnlySpan<char> s)
    {
        int take = Math.Min(s.Length, buf.Length - n - 24);
        if (take <= 0) return;
        s[..take].CopyTo(buf[n..]);
        n += take;
    }
}
