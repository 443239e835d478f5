using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>The scene the content built: the engine it is in, the player's car, the configuration, the screens, the road and the templates.</summary>
public sealed record BuiltScene(Engine engine, PlayerController player, GameConfig config, UIMgr uimgr, RoadManager roadManager,
    TemplateRegistry templates);
