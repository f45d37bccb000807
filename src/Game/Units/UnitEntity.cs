using Hivefront.Engine.Core;
using Hivefront.Game.Combat;
using Hivefront.Game.Util;

namespace Hivefront.Game.Units;

// Stand-in until the units land.
public class UnitEntity : MonoBehaviour, IDamageAble
{
    public Transform[] bulletOut = Array.Empty<Transform>();
    public UnitIdentity? unitIdentity { get; set; }
    public ED_1Param<UnitEntity>? onDead;
    public int baseAtk;
    public int GetBaseAtk() => baseAtk;
    public void GetDamage(DamagePack pack) { }
    public void Dead() => onDead?.Invoke(this);
    protected override void Awake() => unitIdentity = GetComponent<UnitIdentity>();
}
