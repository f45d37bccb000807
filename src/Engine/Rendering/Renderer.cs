using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// Something drawn with a material. <see cref="SharedMaterial"/> may be shared by many renderers; reading
/// <see cref="Material"/> gives this renderer its own copy first, so tinting one object leaves the others alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material? _shared;
    bool _ownsMaterial;

    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _shared is null)
            {
                _shared = _shared is null ? new Material() : new Material(_shared) { Name = _shared.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _shared;
        }
        set
        {
            _shared = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Whether the object is drawn at all this frame (also requires the renderer enabled and active).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Lower draws first among transparent renderers at the same depth; for effects that must stack.</summary>
    public int SortingOrder { get; set; }
}
