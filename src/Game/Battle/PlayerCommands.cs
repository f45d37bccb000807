using Hivefront.Engine.Core;

namespace Hivefront.Game.Battle;

/// <summary>
/// The two choices the built-in player makes on the HUD without a pointer (a card by its id, the supply button's
/// entry). Each is announced to <see cref="Heard"/>, so a recording of the run keeps it beside the pointer and keys.
/// </summary>
public static class PlayerCommands
{
    public const string Card = "card", Supply = "supply";

    static readonly WorldLocal<Action<string, string>?> s_heard = new();

    /// <summary>Hears every command of this world's built-in player: its name and its argument ("" for none).</summary>
    public static Action<string, string>? Heard { get => s_heard.Value; set => s_heard.Value = value; }

    public static bool ChooseCard(FightScene? battle, string unitId)
    {
        Heard?.Invoke(Card, unitId);
        return battle?.FightUI?.SelectCard(unitId) ?? false;
    }

    public static void PressSupply(FightScene? battle)
    {
        Heard?.Invoke(Supply, "");
        battle?.FightUI?.OnSupplyClick?.Invoke();
    }

    /// <summary>Carries out a recorded command.</summary>
    public static void Run(FightScene? battle, string name, string argument)
    {
        if (name == Card) ChooseCard(battle, argument);
        else if (name == Supply) PressSupply(battle);
        else throw new InvalidDataException($"no player command '{name}'");
    }
}
