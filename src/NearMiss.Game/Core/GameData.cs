namespace NearMiss.Game.Core;

/// <summary>
/// The data of one run: score, the two health bars, the combo chain, revives left, and the two factors whose
/// product is the engine's global time scale.
/// </summary>
public sealed class GameData
{
    /// <summary>Combo events at most this many seconds apart continue the chain.</summary>
    public const float ComboWindow = 2.0f;

    public PlayerController playerController;
    public int score;
    public float hp1;
    public float hp2;
    private float maxhp1;
    private float maxhp2;
    public int comble;
    public float combleTime;
    public int reviveLeft;
    public float incHp1PerSecond;
    public float incHp2PerSecond;
    private float aniScale = 1f;
    private float hitScale = 1f;

    public GameData(PlayerController p)
    {
        playerController = p;
        var car = p.carCfg;
        maxhp1 = hp1 = car.MaxHP1;
        maxhp2 = hp2 = car.MaxHP2;
        incHp1PerSecond = car.每秒加多少hp1;
        incHp2PerSecond = car.每秒加多少hp2;
        reviveLeft = p.gameConfig.复活次数上限;
    }

    public float maxHp1 => maxhp1;
    public float maxHp2 => maxhp2;

    /// <summary>Slow-motion factor of scripted zones.</summary>
    public float AniScale
    {
        get => aniScale;
        set { aniScale = value; ApplyTimeScale(); }
    }

    /// <summary>Crash slow-down factor.</summary>
    public float HitScale
    {
        get => hitScale;
        set { hitScale = value; ApplyTimeScale(); }
    }

    private void ApplyTimeScale()
    {
        var time = playerController.engine.time;
        time.timeScale = aniScale * hitScale;
        time.fixedDeltaTime = time.timeScale * 0.02f;
    }

    public float GetTimeScale() => aniScale * hitScale;

    public void AddHp1(float hp)
    {
        hp1 += hp;
        if (hp1 > maxhp1) hp1 = maxhp1;
    }

    public void AddHp2(float hp)
    {
        hp2 += hp;
        if (hp2 > maxhp2) hp2 = maxhp2;
    }

    /// <summary>Adds points and tells the new score (the HUD and the result screen show it).</summary>
    public void AddDistanceScore(int s)
    {
        score += s;
        playerController.engine.game.events.RaiseScoreChanged(score);
    }

    /// <summary>One step of the combo chain: within 2 s of the last event it grows, else it restarts at 1.</summary>
    public void OnCombleEvent(string eventName)
    {
        float now = playerController.engine.time.time;
        if (now - combleTime > ComboWindow) comble = 1;
        else comble += 1;
        int points = comble * playerController.gameConfig.奖励分;
        AddDistanceScore(points);
        playerController.engine.game.events.RaiseComboScored(points, eventName);
        combleTime = playerController.engine.time.time;
    }
}
