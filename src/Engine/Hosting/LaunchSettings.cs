namespace Hivefront.Engine.Hosting;

/// <summary>What the program was started with, for game code that needs it (the executable fills it in).</summary>
public static class LaunchSettings
{
    /// <summary>The scene the executable loads first. The game sets its own when it registers its scenes.</summary>
    public static string StartScene { get; set; } = "Demo";

    /// <summary>The --seed option: a fixed seed for the game's random sources, or null for a fresh one.</summary>
    public static int? Seed { get; set; }

    /// <summary>True when running without a window.</summary>
    public static bool Headless { get; set; }
}
