using System.Text.Json.Nodes;

namespace NearMiss.Game.Career;

/// <summary>
/// One part of the player's career (lifetime stats, achievements, missions and level, paints): a section of
/// career.json under its own key. A part reads its section when the career is loaded (a section it cannot use
/// throws <see cref="FormatException"/>, and the whole file is set aside as any unusable file of the game is) and
/// writes it when the career is saved. A part that changed asks its store to save (<see cref="CareerStore.Changed"/>).
/// </summary>
public interface ICareerPart
{
    /// <summary>The section's key in career.json.</summary>
    string key { get; }

    /// <summary>Takes up the stored section (none: the part starts afresh).</summary>
    void Read(JsonObject? section);

    /// <summary>The section as it is to be stored now.</summary>
    JsonObject Write();
}
