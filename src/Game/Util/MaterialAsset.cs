using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Util;

/// <summary>A material registered as a resource (for example "Entities/Materials/deadMat"), so code can load it by path.</summary>
public sealed class MaterialAsset : EngineObject
{
    public MaterialAsset(string name, Material material)
    {
        Name = name;
        Material = material;
    }

    public Material Material { get; }
}
