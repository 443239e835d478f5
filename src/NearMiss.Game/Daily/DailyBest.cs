namespace NearMiss.Game.Daily;

/// <summary>The player's best run of one day's road: its score, how far it went and the car it was driven in.</summary>
public readonly record struct DailyBest(int score, float distance, int car);
