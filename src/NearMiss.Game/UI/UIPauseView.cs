using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>The pause panel over the HUD: resume the run where it stopped, change the settings, or quit to the start screen.</summary>
public sealed class UIPauseView : Component
{
    public UIButton btnResume = null!;
    public UIButton btnQuit = null!;
    /// <summary>Opens the settings screen over the paused run (the settings screen wires it).</summary>
    public UIButton? btnPauseSettings;
    /// <summary>The pause logic the buttons ask (on the HUD, which is shown whenever a run can be paused).</summary>
    public GamePause pause = null!;

    public bool isShown => sceneObject.activeSelf;

    public void Show(bool show) => sceneObject.SetActive(show);

    protected override void Awake()
    {
        btnResume.AddListener(OnClickResume);
        btnQuit.AddListener(OnClickQuit);
    }

    private void OnClickResume() => pause.Resume();

    private void OnClickQuit() => pause.QuitToStart();

    protected override void OnDestroy()
    {
        btnResume.RemoveAllListeners();
        btnQuit.RemoveAllListeners();
    }
}
