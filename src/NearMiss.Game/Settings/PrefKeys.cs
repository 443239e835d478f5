namespace NearMiss.Game.Settings;

/// <summary>Every key the game stores in the preferences.</summary>
public static class PrefKeys
{
    public const string Sound = "sound";
    public const string Shock = "shock";
    public const string BeatScore = "beatscore";
    public const string CurrentCar = "current_car";
    /// <summary>Followed by the car index in decimal: "unlock_car12".</summary>
    public const string UnlockCarPrefix = "unlock_car";
    public const string LastDate = "last_date";
    public const string RewardTimes = "reward_times";
    public const string ReviveTimes = "revive_times";

    public static string UnlockCar(int index) => UnlockCarPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
