using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Content.Levels;

namespace Hivefront.Game.Content.Art;

/// <summary>Dresses a level: ground look, props on the obstacles, palette and light.</summary>
public static class LevelArt
{
    /// <summary>Adds the level's visible dressing under <paramref name="root"/>; adds no colliders or game logic.</summary>
    public static void Dress(LevelLayout layout, Transform root)
    {
        foreach (LevelObstacle o in layout.Obstacles)
        {
            GameObject prop = Primitives.Create(PrimitiveType.Cube, o.Kind, root);
            prop.Transform.LocalPosition = o.Center;
            prop.Transform.LocalScale = o.Size;
            prop.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.45f, 0.38f, 0.32f));
        }
    }
}
