namespace NearMiss.Platform;

/// <summary>Device services: vibration, a per-install identifier, the local date and time.</summary>
public interface IDevice
{
    void Vibrate();
    string uniqueIdentifier { get; }
    DateTime localNow { get; }
    int vibrationCount { get; }
}

/// <summary>
/// The desktop device. The identifier is a random id made once per install and kept in its own file beside
/// the preferences, never a hardware id. Vibration goes to a rumble hook (a gamepad) where the host has one.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    private readonly IClock _clock;
    private readonly string? _idPath;
    private readonly Logger _log;
    private string? _id;

    public DesktopDevice(IClock clock, string? idPath, Logger log)
    {
        _clock = clock;
        _idPath = idPath;
        _log = log;
    }

    /// <summary>Set by a host that can rumble a gamepad.</summary>
    public Action? rumble { get; set; }
    public int vibrationCount { get; private set; }
    public DateTime localNow => _clock.localNow;

    public void Vibrate()
    {
        vibrationCount++;
        rumble?.Invoke();
    }

    public string uniqueIdentifier => _id ??= LoadOrCreateId();

    private string LoadOrCreateId()
    {
        if (_idPath != null)
        {
            try
            {
                if (File.Exists(_idPath))
                {
                    // An id is 32 characters: a file far longer (or a link to a device) is not one, and is not read through.
                    var text = BoundedText.Read(_idPath, 4096)?.Trim() ?? "";
                    if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                    _log.Error($"install id file {_idPath} is malformed; making a new id");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"cannot read install id file {_idPath}: {e.Message}");
            }
        }
        var id = Guid.NewGuid().ToString("N");
        if (_idPath != null)
        {
            try { AtomicFile.WriteAllText(_idPath, id + "\n"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"cannot save install id to {_idPath}: {e.Message}");
            }
        }
        return id;
    }
}
