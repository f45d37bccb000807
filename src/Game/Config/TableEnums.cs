namespace Hivefront.Game.Config;

// Enumerations that table cells name (by member name, exactly) or number (by value). The values are part of the
// table format: do not renumber.

/// <summary>Unit table <c>Type</c>.</summary>
public enum UnitType { Base = 1, Tower = 2, Fighter = 3 }

/// <summary>Unit table <c>MoveType</c>.</summary>
public enum UnitMoveType { Ground = 1, Air = 2 }

/// <summary>Supply table <c>Type</c>; a supply of type 999 is a locked placeholder card and has no member.</summary>
public enum SupplyType { Fighter = 1, Building = 2 }

/// <summary>Buff table <c>BuffAction</c>.</summary>
public enum BuffAction { NormalAttackCDRate = 0, AttackRate = 1, HPRate = 2, AttackRange = 3, CreateRange = 4 }

/// <summary>Buff table <c>Target</c>. (The member names are the table's own spelling.)</summary>
public enum BuffTarget { Self = 0, PlayerAllFigher = 1, PlayerBase = 2 }

/// <summary>Buff table <c>ReplaceRule</c>. (The type name is the table's own spelling.)</summary>
public enum RaplaceRule { Replace = 0, Overlay = 1, ResetTime = 2 }

/// <summary>Skill table <c>RangeType</c>; an empty cell counts as <see cref="FullRange"/>.</summary>
public enum RangeType { Circle = 0, FullRange = 1, Ring = 2 }

/// <summary>Skill table <c>TargetRule</c>.</summary>
public enum SearchRule { Nearest = 0, All = 1 }

/// <summary>Skill action table <c>SkillAction</c>.</summary>
public enum SkillActionType { NormalAttack = 0, AddBuff = 1, AddShield = 2, Summon = 3 }

/// <summary>Skill action table <c>TriggerTime</c> of a normal attack.</summary>
public enum SkillActionTriggerTime { OnBulletHit = 0, OnFrontTimeEnd = 1 }

/// <summary>Bullet table <c>BulletType</c>.</summary>
public enum BulletType { Empty = 0, Track = 1, PointParabola = 2, Laser = 3 }
