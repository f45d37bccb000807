/*
 * Relays card selection to the map's player create area.
 */
namespace Hivefront.Game.UI;

public partial class FightUI
{
    /// <summary>
    /// A null manager or map controller makes this a silent no-op.
    /// </summary>
    static void ShowCreateArea(bool show) => App.GameManager.Instance?.mapController?.ShowPlayerCreateArea(show);
}
