using NearMiss.Game;
using NearMiss.Game.Core;
using NearMiss.Game.Runs;
using NearMiss.Platform;
using NearMiss.Platform.Raylib;

namespace NearMiss;

/// <summary>
/// <c>--fairness KM</c> with a window (for a screenshot): the escape solver's driver plays one run in the window
/// until the car is KM kilometres in, health topped up as in the headless figures; with --dev the escape path shows.
/// </summary>
public sealed class FairWindowDrive
{
    private readonly GameSession _session;
    private readonly GameHost _host;
    private readonly float _km;

    private FairWindowDrive(GameSession session, GameHost host, float km)
    {
        _session = session;
        _host = host;
        _km = km;
    }

    public static FairWindowDrive Start(GameSession session, GameHost host, float km, float frameTime, bool dev)
    {
        var driver = new FairDriver(session.engine, session.player, frameTime);
        host.driver = driver;
        if (dev) EscapeOverlay.Build(session.engine, driver);
        return new FairWindowDrive(session, host, km);
    }

    public void Run()
    {
        var pc = _session.player;
        while (pc.gameState != GameState.START && Step()) { }
        _session.uimgr.loginRewardViewView.Show(false);
        pc.StartGame();
        while (pc.transform.position.Z < _km * 1000f && Step())
        {
            if (pc.gameState == GameState.END)
            {
                _session.uimgr.reviveView.Show(false);
                _session.uimgr.retryView.Show(false);
                pc.Revive();
            }
            var data = pc.gameData!;
            data.hp1 = data.maxHp1;
            data.hp2 = data.maxHp2;
        }
    }

    private bool Step()
    {
        if (_host.engine.quitRequested) return false;
        if (_host is RaylibHost window) return window.RunOneFrame();
        ((HeadlessHost)_host).RunFrames(1);
        return true;
    }
}
