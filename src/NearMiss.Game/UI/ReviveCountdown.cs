using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The revive offer's animation: a ring that empties and the whole seconds left in its middle. It starts over
/// each time the offer is shown; when it runs out it fires its event, the skip relayed by <see cref="ReviveAni"/>.
/// Counts unscaled time, so a slowed game does not stretch the offer.
/// </summary>
public sealed class ReviveCountdown : Component
{
    public float duration = 5f;
    public UIImage? ring;
    public UILabel? txtSeconds;
    public ReviveAni relay = null!;

    private float _left;
    private bool _fired;

    public float secondsLeft => _left;
    public bool finished => _fired;

    protected override void OnEnable()
    {
        _left = duration;
        _fired = false;
        Show();
    }

    protected override void Update()
    {
        if (_fired) return;
        _left -= time.unscaledDeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            _fired = true;
            Show();
            relay.OnReviveSlip();
            return;
        }
        Show();
    }

    private void Show()
    {
        if (ring != null) ring.fillAmount = duration > 0f ? _left / duration : 0f;
        txtSeconds?.SetNumber((long)MathF.Ceiling(_left));
    }
}
