/*
 * Setters only store the hit points and the text, while Update moves the fills each frame, so a
 * change shows at the next Update.
 */
using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.Units;

/// <summary>A unit's bar: the hit-point fill at once and a trailing fill that runs down to it after damage.</summary>
public class HealthBar : MonoBehaviour
{
    public Image? hpImage;
    public Image? hpEffectImage;
    public float hurtSpeed = 0.001f;
    public Text? hpText;
    public int _hp;
    public int _maxHp;
    public float _reduceSpeed;

    public void InitHpBar(int maxHp)
    {
        _hp = _maxHp = maxHp;
        _reduceSpeed = hurtSpeed;
        if (hpImage is not null) hpImage.FillAmount = 1f;
        if (hpEffectImage is not null) hpEffectImage.FillAmount = 1f;
        ShowText();
    }

    public void UpdateHp(int newHp)
    {
        // The gap between the fills in percent sets the drain speed: 0.8 over 0.5 gives 30, so
        // 0.03 per second at the default hurtSpeed.
        float x = ((hpEffectImage?.FillAmount ?? 0f) - (hpImage?.FillAmount ?? 0f)) * 100f;
        if (x > 0f) _reduceSpeed = x * hurtSpeed;
        _hp = newHp;
        ShowText();
    }

    void ShowText()
    {
        if (hpText is not null) hpText.Content = _hp.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        float fill = _maxHp == 0 ? 0f : (float)_hp / _maxHp;
        if (hpImage is not null) hpImage.FillAmount = fill;
        if (hpEffectImage is null) return;
        // A step may overshoot below the target; the next frame's else branch snaps it back, and
        // also lifts it after healing.
        if (hpEffectImage.FillAmount > fill) hpEffectImage.FillAmount -= _reduceSpeed * Time.DeltaTime;
        else hpEffectImage.FillAmount = fill;
    }
}
