using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// The sounds of the two events the car's sound player has no clip for, a coin and a take-off, on a channel
/// of their own so they never cut off a crash or a near miss. It follows the sound player's mute switch.
/// </summary>
public sealed class PickupSound : Component
{
    public AudioSource source = null!;
    public GameSound soundPlayer = null!;
    public AudioClip? coinClip;
    public AudioClip? jumpClip;

    public void PlayCoin() => Play(coinClip);
    public void PlayJump() => Play(jumpClip);

    private void Play(AudioClip? clip)
    {
        if (clip == null || source == null) return;
        source.mute = soundPlayer != null && soundPlayer.mute;
        source.clip = clip;
        source.Play();
    }
}
