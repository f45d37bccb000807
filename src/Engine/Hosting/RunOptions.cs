using System.Globalization;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Hosting;

/// <summary>
/// What one run was started with, handed to its host and read through its world (<see cref="World.Options"/>):
/// nothing of it lives in a process-wide setting, so worlds side by side can be started differently. The executable
/// builds it from the command line; tests build it directly.
/// </summary>
public sealed record RunOptions
{
    /// <summary>No seed, level, plan, folder or language given: the defaults of an ordinary run.</summary>
    public static readonly RunOptions Default = new();

    /// <summary>The seed of the world's random streams; null: one from the clock (the world reports it).</summary>
    public int? Seed { get; init; }

    /// <summary>Above 0: the first battle plays this level.</summary>
    public int Level { get; init; }

    /// <summary>The scripted player's plan, or null for a person at the controls.</summary>
    public string? Plan { get; init; }

    /// <summary>The folder for saves and settings; null: the product's folder in the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The interface language; null: the system's.</summary>
    public CultureInfo? Culture { get; init; }

    /// <summary>Hears every warning, error and exception the world logs, even with its log switched off.</summary>
    public Action<LogType, string>? Log { get; init; }

    /// <summary>Running without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Development keys and shortcuts (--dev).</summary>
    public bool Development { get; init; }

    /// <summary>The command line chose the window (its size, full screen, a screenshot): stored display settings wait.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>The command line's frame-rate cap (--frame-cap; 0: none), over the stored one; null: the stored one.</summary>
    public int? FrameCap { get; init; }

    /// <summary>The scene the host loads first; null: the one the game registered as its start.</summary>
    public string? StartScene { get; init; }
}
