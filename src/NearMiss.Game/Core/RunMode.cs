namespace NearMiss.Game.Core;

/// <summary>The two kinds of run: the classic endless road, and the road of one day, the same for every player.</summary>
public enum RunKind
{
    classic,
    daily,
}

/// <summary>How a run was started: classic, or daily with the (UTC) date whose road it drives.</summary>
public readonly record struct RunMode(RunKind kind, DateOnly date)
{
    public static readonly RunMode classic = new(RunKind.classic, default);

    public static RunMode Daily(DateOnly date) => new(RunKind.daily, date);

    public bool isDaily => kind == RunKind.daily;
}
