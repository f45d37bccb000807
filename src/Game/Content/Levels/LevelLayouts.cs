using System.Numerics;

namespace Hivefront.Game.Content.Levels;

/// <summary>
/// The six levels' layouts, by level number from 1. Every level shares the same ends: the player's base at the
/// near end with its deployment area in front and three tower places: one at each flank and one ahead on the right, the hive at the far end
/// with three spawn points before it. What lies between differs: canyon boulders round a mesa, a walled chicane,
/// acid pools, diagonal ice ridges, ruined blocks, hive growths.
/// </summary>
public static class LevelLayouts
{
    public const int Count = 6;

    /// <summary>Ground: 44 across, 80 along; the bases stand 60 apart.</summary>
    static readonly Vector2 GroundSize = new(44f, 80f);
    static readonly Vector3 PlayerBaseAt = new(0f, 0f, -30f), EnemyBaseAt = new(0f, 0f, 30f);

    public static LevelLayout Get(int level)
    {
        if (level < 1 || level > Count) throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {Count}.");
        (string theme, LevelObstacle[] obstacles) = level switch
        {
            1 => ("canyon", DuskCanyon()),
            2 => ("night", NightBase()),
            3 => ("marsh", AcidMarsh()),
            4 => ("ice", IceRidge()),
            5 => ("city", RuinedCity()),
            _ => ("hive", HiveCore()),
        };
        return new LevelLayout
        {
            Level = level,
            Theme = theme,
            Ground = GroundSize,
            PlayerBase = PlayerBaseAt,
            EnemyBase = EnemyBaseAt,
            BuildPoints = new[] { new Vector3(-12f, 0f, -29f), new Vector3(12f, 0f, -29f), new Vector3(16f, 0f, -21f) },
            BornPoints = new[] { new Vector3(-5f, 0f, 25f), new Vector3(5f, 0f, 25f), new Vector3(0f, 0f, 24f) },
            CreateAreaCenter = new Vector3(0f, 0.5f, -20f),
            CreateAreaSize = new Vector3(22f, 1f, 12f),
            Obstacles = obstacles,
            // Close enough that a fighter in the deployment area stands 30 px tall on a 720-line screen, the base
            // clear above the HUD band even at 21:9 and the hive still in sight at the top.
            CameraPosition = new Vector3(0f, 17.5f, -52.5f),
            CameraLookAt = new Vector3(0f, 0f, -28f),
        };
    }

    static LevelObstacle O(float x, float z, float sx, float h, float sz, string kind, float yaw = 0f)
        => new(new Vector3(x, h * 0.5f, z), new Vector3(sx, h, sz), kind, yaw);

    /// <summary>Canyon walls pinch the lane; a mesa in the middle splits it in two; boulders on the way.</summary>
    static LevelObstacle[] DuskCanyon() => new[]
    {
        O(-19.5f, 2f, 5f, 5f, 44f, "cliff"),
        O(19.5f, 4f, 5f, 5f, 40f, "cliff"),
        O(0f, 3f, 9f, 3.5f, 10f, "mesa"),
        O(-10f, -8f, 4f, 2f, 4f, "rock", 20f),
        O(11f, 13f, 5f, 2.5f, 4f, "rock", -15f),
        O(-9f, 18f, 3f, 2f, 3f, "rock", 35f),
    };

    /// <summary>Two broken walls make a chicane: round the right end of the first, the left end of the second.</summary>
    static LevelObstacle[] NightBase() => new[]
    {
        O(-7f, -5f, 22f, 3f, 1.5f, "wall"),
        O(7f, 9f, 22f, 3f, 1.5f, "wall"),
        O(4f, -11f, 2.5f, 2f, 2.5f, "crate"),
        O(-14f, 3f, 3f, 2f, 3f, "crate"),
        O(13f, 19f, 5f, 2f, 3f, "wreck", 25f),
        O(-12f, 16f, 4.5f, 2f, 2.5f, "wreck", -40f),
    };

    /// <summary>Acid pools leave a winding causeway; dead trees stand in the mud.</summary>
    static LevelObstacle[] AcidMarsh() => new[]
    {
        O(-9f, -6f, 14f, 0.6f, 8f, "pool"),
        O(10f, 5f, 14f, 0.6f, 9f, "pool"),
        O(-7f, 18f, 12f, 0.6f, 6f, "pool"),
        O(15f, -11f, 6f, 0.6f, 6f, "pool"),
        O(1f, 13f, 2f, 4f, 2f, "tree"),
        O(-15f, 8f, 2f, 4f, 2f, "tree"),
    };

    /// <summary>Diagonal ice ridges zig-zag the lane; crystal spires at the sides.</summary>
    static LevelObstacle[] IceRidge() => new[]
    {
        O(-8f, -6f, 17f, 3f, 2.5f, "ridge", 22f),
        O(8f, 8f, 17f, 3f, 2.5f, "ridge", -22f),
        O(-6f, 21f, 12f, 3f, 2f, "ridge", 15f),
        O(15f, -6f, 3f, 5f, 3f, "crystal"),
        O(-16f, 9f, 3f, 4.5f, 3f, "crystal"),
    };

    /// <summary>Ruined blocks make streets; a wrecked car and rubble in the middle one.</summary>
    static LevelObstacle[] RuinedCity() => new[]
    {
        O(-15f, -4f, 10f, 8f, 10f, "ruin"),
        O(15f, -2f, 10f, 7f, 8f, "ruin"),
        O(-2f, 8f, 6f, 3.5f, 6f, "ruin"),
        O(14f, 18f, 8f, 9f, 6f, "ruin"),
        O(-14f, 20f, 8f, 6f, 8f, "ruin"),
        O(5f, -10f, 4f, 1.5f, 2f, "wreck", 30f),
        O(-8f, 13f, 3f, 1.5f, 3f, "rubble"),
    };

    /// <summary>Hive growths crowd the lane into narrow winding passages.</summary>
    static LevelObstacle[] HiveCore() => new[]
    {
        O(-10f, -6f, 8f, 4f, 8f, "growth"),
        O(9f, 0f, 8f, 5f, 7f, "growth"),
        O(-4f, 12f, 7f, 4f, 6f, "growth"),
        O(12f, 16f, 6f, 4f, 6f, "growth"),
        O(-15f, 19f, 6f, 5f, 6f, "growth"),
        O(4f, -11f, 4f, 3f, 3f, "growth"),
    };
}
