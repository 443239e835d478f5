using NearMiss.Game.Content;

namespace NearMiss.Game.Tests.Content.Models;

/// <summary>Theory data from the content registries, so every test over a family covers each of its kinds.</summary>
internal static class KindData
{
    /// <summary>The names of the kinds, in registry order (names, so each case shows and runs on its own).</summary>
    public static TheoryData<string> Names<T>(IEnumerable<T> kinds) where T : ContentKind
    {
        var data = new TheoryData<string>();
        foreach (var kind in kinds) data.Add(kind.name);
        return data;
    }
}
