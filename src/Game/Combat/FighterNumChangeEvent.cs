using HalvoFramework;

namespace Hivefront.Game.Combat;

/// <summary>A fighter's stock changed; the payload is the unit key. Raised by the map controller, heard by the unit cards.</summary>
public sealed class FighterNumChangeEvent : EventParamS<FighterNumChangeEvent> { }
