using System.Numerics;

namespace Hivefront.Game.Content.Levels;

/// <summary>An obstacle that shapes the lane: a solid box on the ground, drawn as the level's prop of that kind.</summary>
public readonly record struct LevelObstacle(Vector3 Center, Vector3 Size, string Kind, float Yaw = 0f);

/// <summary>
/// Where a level puts things. The lane runs along +Z from the player's base to the enemy's; x is across it.
/// The level builder turns this into the level resource (bases, build points, deployment area, spawn points,
/// obstacles, navigation surface); the level's art dresses it.
/// </summary>
public sealed class LevelLayout
{
    public required int Level { get; init; }
    /// <summary>Ground size: x across the lane, y along it; centred on the origin.</summary>
    public required Vector2 Ground { get; init; }
    public required Vector3 PlayerBase { get; init; }
    public required Vector3 EnemyBase { get; init; }
    /// <summary>Tower build points, in the order towers fill them.</summary>
    public required Vector3[] BuildPoints { get; init; }
    /// <summary>Where enemy groups appear.</summary>
    public required Vector3[] BornPoints { get; init; }
    /// <summary>The deployment area: centre and size of its box.</summary>
    public required Vector3 CreateAreaCenter { get; init; }
    public required Vector3 CreateAreaSize { get; init; }
    public required LevelObstacle[] Obstacles { get; init; }

    /// <summary>
    /// The battle camera's place and the point it looks at: behind and above the player's base, the whole lane
    /// from the base to the hive in view at the start (for the battle camera's 50° view).
    /// </summary>
    public Vector3 CameraPosition { get; init; } = new(0f, 17.5f, -52.5f);
    public Vector3 CameraLookAt { get; init; } = new(0f, 0f, -28f);

    /// <summary>The level's look: "canyon", "night", "marsh", "ice", "city" or "hive".</summary>
    public string Theme { get; init; } = "canyon";
}
