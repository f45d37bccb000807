using System.Numerics;

namespace Hivefront.Game.Content.Levels;

/// <summary>The six levels' layouts, by level number from 1.</summary>
public static class LevelLayouts
{
    public const int Count = 6;

    public static LevelLayout Get(int level)
    {
        if (level < 1 || level > Count) throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {Count}.");
        return new LevelLayout
        {
            Level = level,
            Ground = new Vector2(40f, 90f),
            PlayerBase = new Vector3(0f, 0f, -36f),
            EnemyBase = new Vector3(0f, 0f, 36f),
            BuildPoints = new[] { new Vector3(-6f, 0f, -28f), new Vector3(6f, 0f, -28f), new Vector3(0f, 0f, -22f) },
            BornPoints = new[] { new Vector3(-4f, 0f, 31f), new Vector3(4f, 0f, 31f) },
            CreateAreaCenter = new Vector3(0f, 0.5f, -24f),
            CreateAreaSize = new Vector3(24f, 1f, 14f),
            Obstacles = new[]
            {
                new LevelObstacle(new Vector3(-10f, 1f, 0f), new Vector3(6f, 2f, 8f), "rock"),
                new LevelObstacle(new Vector3(11f, 1f, 8f), new Vector3(5f, 2f, 6f), "rock"),
            },
        };
    }
}
