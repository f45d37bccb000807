using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Content.Art;

/// <summary>
/// The model's own materials and its hit blink. Material colours stop at white, so a blink adds a white glow
/// (emission) on top of each material's own glow and fades it out; the component sleeps between blinks.
/// </summary>
public sealed class UnitLook : MonoBehaviour
{
    public const float BlinkSeconds = 0.16f;
    public const float BlinkStrength = 0.85f;

    Material[] _materials = Array.Empty<Material>();
    Color[] _baseGlow = Array.Empty<Color>();
    float _left;

    /// <summary>Every renderer of the body (not the team decal).</summary>
    public MeshRenderer[] Renderers { get; private set; } = Array.Empty<MeshRenderer>();

    /// <summary>How much white the blink adds now: 0 when it is not blinking.</summary>
    public float Flash { get; private set; }

    internal void Setup(MeshRenderer[] renderers, params Material[] materials)
    {
        Renderers = renderers;
        _materials = materials;
        _baseGlow = materials.Select(m => m.EmissionColor).ToArray();
        Enabled = false;
    }

    /// <summary>Starts (or restarts) a white blink that fades over <see cref="BlinkSeconds"/>.</summary>
    public void Blink()
    {
        _left = BlinkSeconds;
        SetFlash(BlinkStrength);
        Enabled = true;
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            SetFlash(0f);
            Enabled = false;
            return;
        }
        SetFlash(BlinkStrength * _left / BlinkSeconds);
    }

    // A unit handed out again by the pool starts unlit.
    protected override void OnDisable()
    {
        if (_left > 0f) _left = 0f;
        if (Flash > 0f) SetFlash(0f);
    }

    void SetFlash(float amount)
    {
        Flash = amount;
        for (int i = 0; i < _materials.Length; i++)
        {
            Color g = _baseGlow[i];
            _materials[i].EmissionColor = new Color(Math.Min(1f, g.R + amount), Math.Min(1f, g.G + amount), Math.Min(1f, g.B + amount), 1f);
        }
    }
}
