namespace NearMiss.Platform;

/// <summary>Analytics that logs its initialisation and sends nothing.</summary>
public sealed class SimulatedAnalytics : IAnalytics
{
    private readonly Logger _log;
    public SimulatedAnalytics(Logger log) { _log = log; }
    public bool initialized { get; private set; }
    public void Init()
    {
        initialized = true;
        _log.Info("analytics: initialised");
    }
}

/// <summary>A social SDK that initialises at once and counts activation events.</summary>
public sealed class SimulatedSocial : ISocialSdk
{
    private readonly Logger _log;
    public SimulatedSocial(Logger log) { _log = log; }
    public bool IsInitialized { get; private set; }
    /// <summary>The application identifier the app registered with the network; it supplies its own.</summary>
    public string AppId { get; set; } = "simulated-app";
    public string GraphApiVersion => "v1.0";
    public int activations { get; private set; }

    public void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        _log.Info("social: initialised");
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        activations++;
        _log.Info("social: app activated");
    }
}
