using System.Globalization;

namespace NearMiss.Platform;

/// <summary>
/// What the game and the rank service say to each other, defined once for both: the routes under the service's
/// base address, the query's names, the day as it is written in a route and in an answer, the media types and
/// the two forms of a refusal's reason. The answers' JSON shapes are the records beside this
/// (<see cref="RunAnswer"/>, <see cref="BoardAnswer"/>, <see cref="AroundAnswer"/>, <see cref="EntryAnswer"/>):
/// the service writes them, the game reads their fields by the records' property names. The builders here
/// make the relative addresses the game asks for (each value escaped); the service maps the same routes.
/// </summary>
public static class RankWire
{
    /// <summary>The game's rank request: GET rank.html?device=ID&amp;score=N, answered in plain text.</summary>
    public const string Rank = "rank.html";
    /// <summary>A finished daily run: POST runs?device=ID with the run's replay as the body.</summary>
    public const string Runs = "runs";
    /// <summary>The prefix of a day's routes, the day written <see cref="DayFormat"/>.</summary>
    public const string Daily = DailySegment + "/{" + DateParameter + "}";
    /// <summary>Under <see cref="Daily"/>: the first n runs of the day (<see cref="BoardAnswer"/>).</summary>
    public const string Top = "top";
    /// <summary>Under <see cref="Daily"/>: a device's entry and its neighbours (<see cref="AroundAnswer"/>).</summary>
    public const string Around = AroundSegment + "/{" + DeviceParameter + "}";
    /// <summary>Under <see cref="Daily"/>: the replay of the day's top run (<see cref="ReplayMediaType"/>).</summary>
    public const string Ghost = "ghost";

    private const string DailySegment = "daily", AroundSegment = "around";

    public const string DeviceParameter = "device";
    public const string ScoreParameter = "score";
    public const string DateParameter = "date";
    /// <summary>How many entries a board answer holds.</summary>
    public const string CountParameter = "n";

    /// <summary>A day in a route and in an answer: the calendar date, invariant digits.</summary>
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>The rank request's answer: the rank as text.</summary>
    public const string RankMediaType = "text/plain";
    /// <summary>The JSON answers.</summary>
    public const string JsonMediaType = "application/json";
    /// <summary>A replay, posted or fetched as the ghost.</summary>
    public const string ReplayMediaType = "application/octet-stream";

    /// <summary>A refused JSON request names its reason in this field (beside the problem's detail).</summary>
    public const string ErrorField = "error";
    /// <summary>A refused plain-text request answers one line: this, then the reason.</summary>
    public const string ErrorLinePrefix = "error: ";

    /// <summary>A day as both sides write it.</summary>
    public static string Day(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>A day written exactly as <see cref="Day"/> writes one (ten characters, a real calendar date), or false.</summary>
    public static bool TryParseDay(string? text, out DateOnly day)
    {
        day = default;
        return text is { Length: 10 } && DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>The rank request for <paramref name="device"/>'s best <paramref name="score"/>.</summary>
    public static string RankRequest(string device, long score) =>
        string.Create(CultureInfo.InvariantCulture, $"{Rank}?{DeviceParameter}={Uri.EscapeDataString(device)}&{ScoreParameter}={score}");

    /// <summary>Where <paramref name="device"/> posts a finished daily run.</summary>
    public static string RunsRequest(string device) => $"{Runs}?{DeviceParameter}={Uri.EscapeDataString(device)}";

    /// <summary>The first <paramref name="n"/> runs of <paramref name="day"/>.</summary>
    public static string TopRequest(DateOnly day, int n) =>
        string.Create(CultureInfo.InvariantCulture, $"{DayRoot(day)}/{Top}?{CountParameter}={n}");

    /// <summary><paramref name="device"/>'s entry on <paramref name="day"/>'s board with up to <paramref name="n"/> entries above and below.</summary>
    public static string AroundRequest(DateOnly day, string device, int n) =>
        string.Create(CultureInfo.InvariantCulture, $"{DayRoot(day)}/{AroundSegment}/{Uri.EscapeDataString(device)}?{CountParameter}={n}");

    /// <summary>The replay of <paramref name="day"/>'s top run.</summary>
    public static string GhostRequest(DateOnly day) => $"{DayRoot(day)}/{Ghost}";

    private static string DayRoot(DateOnly day) => DailySegment + "/" + Day(day);
}
