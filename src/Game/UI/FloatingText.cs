using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>
/// One damage number: pops from <see cref="initScale"/> to <see cref="MaxScale"/> in the first half of
/// <see cref="flyTime"/>, then fades out in the second half. Its object carries two labels, the system-font text and
/// the picture-font text; the one in use is enabled, the other stays off.
/// </summary>
public class FloatingText : MonoBehaviour
{
    public Text _label = null!;
    public ArtText? _artLabel;
    public float flyTime;
    public float initScale;
    public float maxScale = 1.25f;
    public Sequence sequence;

    /// <summary>The rise set up by the damage-number layer; stopped with the rest when the text is put away.</summary>
    internal Tween move;

    /// <summary>Puts the text back in the pool; made once, so a number's rise allocates no callback.</summary>
    internal Action Release = null!;

    // The layer that handed this text out and the child index it had then: told when the text goes away.
    HUDUIText? _layer;
    int _slot;

    internal void TakenBy(HUDUIText layer, int slot)
    {
        _layer = layer;
        _slot = slot;
        Serial++;
    }

    /// <summary>Counts the times the text was handed out, so a holder can tell it is still the same number.</summary>
    internal int Serial { get; private set; }

    public float MaxScale
    {
        get => maxScale;
        set => maxScale = value;
    }

    protected override void Awake()
    {
        _label ??= GetComponent<Text>()!;
        _artLabel ??= GetComponent<ArtText>();
        Release = () => GameObject.SetActive(false);
    }

    /// <summary>The label in use: the picture text while a picture font is set, else the system text.</summary>
    public Graphic Label => _artLabel is { Enabled: true } art ? art : _label;

    public string text
    {
        get => _label.Content;
        set
        {
            _label.Content = value;
            if (_artLabel is not null) _artLabel.Content = value;
        }
    }

    public Color color
    {
        get => Label.Color;
        set
        {
            _label.Color = value;
            if (_artLabel is not null) _artLabel.Color = value;
        }
    }

    /// <summary>Shows the text in an installed font.</summary>
    public void UseFont(Font font)
    {
        _label.Font = font;
        _label.Enabled = true;
        if (_artLabel is not null) _artLabel.Enabled = false;
    }

    /// <summary>Shows the text in a picture font (the system label is switched off).</summary>
    public void UseFont(ArtFont font)
    {
        if (_artLabel is null)
        {
            UseFont(_label.Font);
            return;
        }
        _artLabel.Font = font;
        _artLabel.Enabled = true;
        _label.Enabled = false;
    }

    public void Init()
    {
        Transform.LocalScale = Vector3.One;
        sequence.Kill();
        Graphic label = Label;
        label.Color = label.Color.WithAlpha(1f);
        Transform.LocalScale = new Vector3(initScale);
        float half = flyTime * 0.5f;
        sequence = Tween.Sequence()
            .Append(Transform.TweenScale(maxScale, half))
            .Append(label.TweenFade(0f, half))
            .SetTarget(this);
    }

    /// <summary>Pops again from its current size to <see cref="maxScale"/> at full opacity: a group's number grew.</summary>
    internal void Repop()
    {
        sequence.Kill();
        Graphic label = Label;
        label.Color = label.Color.WithAlpha(1f);
        float half = flyTime * 0.5f;
        Transform.LocalScale = new Vector3(maxScale * 1.25f);
        sequence = Tween.Sequence()
            .Append(Transform.TweenScale(maxScale, half * 0.5f))
            .AppendInterval(half * 0.5f)
            .Append(label.TweenFade(0f, half))
            .SetTarget(this);
    }

    protected override void OnDisable()
    {
        sequence.Kill();
        move.Kill();
        _layer?.Freed(_slot);
    }
}
