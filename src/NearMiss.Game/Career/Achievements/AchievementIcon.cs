namespace NearMiss.Game.Career.Achievements;

/// <summary>The picture of an achievement's badge (painted in code, see the stats screen's icons).</summary>
public enum AchievementIcon { nearMiss, combo, distance, road, jump, shield, wreck, garage, calendar, trophy, clock, flag, star }
