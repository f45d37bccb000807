namespace Hivefront.Game.Config;

/// <summary>A table that cannot be loaded or parsed: the message names the table, and the row where there is one.</summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string message) : base(message) { }

    public ConfigException(string message, Exception inner) : base(message, inner) { }
}
