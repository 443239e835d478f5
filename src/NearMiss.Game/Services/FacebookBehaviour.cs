using NearMiss.Platform;

namespace NearMiss.Game.Services;

/// <summary>
/// Reports launches and returns to the foreground to the social network as app activations: once at creation and
/// on each resume, initialising the SDK first when it is not yet (each of the two cases with its own completion
/// handler, made once). A pause sends nothing.
/// </summary>
public sealed class FacebookBehaviour : Component
{
    private Action? _onInitAtStart;
    private Action? _onInitAtResume;

    protected override void Awake()
    {
        var sdk = engine.social;
        if (sdk.IsInitialized) { sdk.ActivateApp(); return; }
        sdk.Init(_onInitAtStart ??= InitCallback);
    }

    private void InitCallback()
    {
        var sdk = engine.social;
        log.Info(sdk.IsInitialized ? "social init complete: yes" : "social init complete: no");
        log.Info("social app id: " + sdk.AppId);
        log.Info("social graph api: " + sdk.GraphApiVersion);
        sdk.ActivateApp();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var sdk = engine.social;
        if (sdk.IsInitialized) { sdk.ActivateApp(); return; }
        sdk.Init(_onInitAtResume ??= () => engine.social.ActivateApp());
    }
}
