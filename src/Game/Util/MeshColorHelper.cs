using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Util;

/// <summary>
/// Makes a model's materials pulse towards a tip colour and back (a warning flash, a chosen target). The colours the
/// model starts with are recorded before its first frame and restored when the pulse stops.
/// </summary>
public class MeshColorHelper : MonoBehaviour
{
    public bool _updateBodyColorTwinkle;
    /// <summary>Seconds of one sweep from the recorded colour to the tip colour (a full pulse takes twice as long).</summary>
    public float _bodyColorTwinkleInterval;
    public List<Color> _list_oriBodyColor = new();
    public Color _tipColor;

    readonly List<Renderer> _renderers = new();

    protected override void Start()
    {
        // The engine draws every model with mesh renderers; there is no separate skinned kind to add after them.
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            _renderers.Add(r);
            _list_oriBodyColor.Add(r.SharedMaterial?.Color ?? Color.White);
        }
    }

    public void StartBodyColorTwinkle(float interval, Color tipColor)
    {
        _bodyColorTwinkleInterval = interval;
        _tipColor = tipColor;
        _updateBodyColorTwinkle = true;
    }

    public void StopBodyColorTwinkle()
    {
        _updateBodyColorTwinkle = false;
        for (int i = 0; i < _renderers.Count; i++) SetColor(i, _list_oriBodyColor[i]);
    }

    protected override void Update()
    {
        if (!_updateBodyColorTwinkle) return;
        float interval = _bodyColorTwinkleInterval;
        // A triangle wave over game time: 0 → interval → 0 every 2 × interval seconds.
        float k = interval > 0f ? Mathf.PingPong(Time.GameTime, interval) / interval : 1f;
        for (int i = 0; i < _renderers.Count; i++) SetColor(i, Color.Lerp(_list_oriBodyColor[i], _tipColor, k));
    }

    void SetColor(int i, Color c)
    {
        Renderer r = _renderers[i];
        if (Exists(r)) r.Material.Color = c;
    }
}
