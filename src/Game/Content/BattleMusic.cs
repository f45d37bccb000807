using Hivefront.Engine.Core;
using Hivefront.Game.Util;

namespace Hivefront.Game.Content;

/// <summary>Starts the battle music with the battle scene (until the battle controller takes this over).</summary>
public sealed class BattleMusic : MonoBehaviour
{
    public const string MusicKey = "1002";

    protected override void Start() => SampleSound2D.PlayBackground(MusicKey, 1f);
}
