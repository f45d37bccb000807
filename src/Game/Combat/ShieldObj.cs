using Hivefront.Engine.Core;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Game.Combat;

/// <summary>
/// A shield raised by a skill at its caster's place: its up look (<see cref="activeGo"/>, with the volume that stops
/// the other side's bullets) stands for the given time or until the caster dies, then the dismissal effect
/// (<see cref="disappearGo"/>) plays and the shield is destroyed 2 s later. Shields are not pooled.
/// </summary>
public class ShieldObj : MonoBehaviour
{
    /// <summary>Seconds the dismissal shows before the shield is gone.</summary>
    public const float DisappearTime = 2f;

    public GameObject? activeGo;
    public GameObject? disappearGo;
    public bool isActive;
    float _lifeTime;
    bool _updateLife;
    UnitEntity? _master;
    ED_1Param<UnitEntity>? _onMasterDead;

    public float LifeLeft => _lifeTime;

    protected override void Awake()
    {
        if (disappearGo is not null) disappearGo.SetActive(false);
    }

    /// <summary>Raises the shield for <paramref name="time"/> seconds, dismissed early by <paramref name="master"/>'s death.</summary>
    public void InitShield(float time, UnitEntity? master)
    {
        _master = master;
        _lifeTime = time;
        isActive = true;
        _updateLife = true;
        if (activeGo is not null) activeGo.SetActive(true);
        if (disappearGo is not null) disappearGo.SetActive(false);
        if (master is not null && Exists(master))
        {
            _onMasterDead ??= OnMasterDead;
            master.onDead += _onMasterDead;
        }
    }

    protected override void Update()
    {
        if (!_updateLife) return;
        _lifeTime -= Time.DeltaTime;
        if (_lifeTime <= 0f) Disappear();
    }

    void OnMasterDead(UnitEntity unit) => Disappear();

    void Disappear()
    {
        if (!isActive) return;
        _updateLife = false;
        isActive = false;
        if (activeGo is not null) activeGo.SetActive(false);
        if (disappearGo is not null) disappearGo.SetActive(true);
        Destroy(GameObject, DisappearTime);
    }

    protected override void OnDestroy()
    {
        if (_master is not null && Exists(_master) && _onMasterDead is not null) _master.onDead -= _onMasterDead;
    }
}
