namespace NearMiss.Platform;

/// <summary>
/// Another clock with its calendar date replaced: real time and the time of day run on, the local date is the
/// given one (a scripted run can play "a later day").
/// </summary>
public sealed class FixedDateClock : IClock
{
    private readonly IClock _inner;
    private readonly DateTime _date;

    public FixedDateClock(IClock inner, DateTime date)
    {
        _inner = inner;
        _date = date.Date;
    }

    public double realSeconds => _inner.realSeconds;
    public DateTime localNow => DateTime.SpecifyKind(_date + _inner.localNow.TimeOfDay, DateTimeKind.Local);
}
