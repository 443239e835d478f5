namespace NearMiss.Platform;

/// <summary>Where a component is in its life. Stages only move forward.</summary>
public enum ComponentStage
{
    /// <summary>Added to its object; its created hook has not run (the object is inactive or the scene is still being built).</summary>
    Added = 0,
    /// <summary>The created hook ran; the started hook waits for the next frame's start step.</summary>
    Created = 1,
    /// <summary>The started hook ran; the component takes part in the frame steps.</summary>
    Started = 2,
    /// <summary>Destroyed; it never runs again.</summary>
    Destroyed = 3,
}

internal static class ComponentStageRules
{
    /// <summary>Allowed forward moves: Added→Created→Started, and any stage→Destroyed.</summary>
    public static bool CanMove(ComponentStage from, ComponentStage to) => to switch
    {
        ComponentStage.Created => from == ComponentStage.Added,
        ComponentStage.Started => from == ComponentStage.Created,
        ComponentStage.Destroyed => from != ComponentStage.Destroyed,
        _ => false,
    };
}
