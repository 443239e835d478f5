namespace NearMiss.Game.Daily;

/// <summary>
/// Records the car of a daily run into a <see cref="GhostTrack"/> as it drives: told each frame the distance driven,
/// the car's pose and the run's clock, it adds a sample at every <see cref="GhostTrack.Spacing"/> metres passed
/// since the frame before, interpolated between the two frames. Allocates nothing while the track has room.
/// </summary>
public sealed class GhostRecorder
{
    private float _lastDistance, _lastTime;
    private GhostPose _lastPose;

    public GhostTrack track { get; } = new();
    public bool recording { get; private set; }

    /// <summary>A new recording: the track emptied and its first sample where the car stands, already at its speed.</summary>
    public void Begin(DateOnly date, int car, in GhostPose start, float speed)
    {
        track.Clear();
        track.date = date;
        track.car = car;
        track.Add(start, 0f, speed);
        _lastDistance = 0f;
        _lastTime = 0f;
        _lastPose = start;
        recording = true;
    }

    public void Stop() => recording = false;

    public void Record(float distance, in GhostPose pose, float runTime)
    {
        if (!recording) return;
        float next = track.count * GhostTrack.Spacing;
        float span = distance - _lastDistance;
        // The car moves evenly within a frame: its speed there is the frame's.
        float frame = runTime - _lastTime;
        float speed = frame > 0f ? span / frame : 0f;
        while (distance >= next && span > 0f)
        {
            float t = Math.Clamp((next - _lastDistance) / span, 0f, 1f);
            track.Add(GhostPose.Lerp(_lastPose, pose, t), _lastTime + frame * t, speed);
            next += GhostTrack.Spacing;
        }
        _lastDistance = distance;
        _lastTime = runTime;
        _lastPose = pose;
    }
}
