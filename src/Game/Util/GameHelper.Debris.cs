using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Util;

// Dropped items and models that break apart into tumbling pieces.
public static partial class GameHelper
{
    /// <summary>Draws of the debris helpers: the picture-only stream, since where a piece flies never changes the battle.</summary>
    public static Random DebrisRandom => GameRandom.Visual;

    /// <summary>
    /// Throws <paramref name="dropGo"/> up and aside with a spin; 0.3 s later its meshes become solid (and take the
    /// "dead" material when there is one), and 3 s after the call it is gone.
    /// </summary>
    public static void DropFly(GameObject dropGo)
    {
        SampleSound2D.PlayEffect("unequip");
        Rigidbody body = dropGo.AddComponent<Rigidbody>();
        body.AddForce(DebrisRandom.Next(-80, -49), DebrisRandom.Next(600, 700), DebrisRandom.Next(-30, 30));
        body.AddTorque(dropGo.Transform.Forward * 200f, ForceMode.Impulse);
        Material? deadMat = LoadMaterial("Entities/Materials/deadMat");
        GameUtils.DelayDoThings(() =>
        {
            if (!EngineObject.Exists(dropGo)) return;
            foreach (MeshRenderer r in dropGo.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.GameObject.GetComponent<Collider>() is null) AddHull(r);
                if (deadMat is not null) r.SharedMaterial = deadMat;
            }
        }, 0.3f);
        EngineObject.Destroy(dropGo, 3f);
    }

    /// <summary>
    /// Breaks the model under <paramref name="transform"/> into its mesh parts: each part gets a body (colliders
    /// switched on 0.5 s later so the pieces first fly apart), is pushed up and outwards with a force between the
    /// two limits and moved directly under <paramref name="transform"/>; <paramref name="breakDone"/> runs 2.5 s later.
    /// </summary>
    public static void BreakUpAllToRigidBody(Transform transform, float minBreakForce, float maxBreakForce, ED_Void? breakDone, bool useDeadMat)
    {
        Material? deadMat = useDeadMat ? LoadMaterial("Materials/deadMat") : null;
        var colliders = new List<Collider>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            foreach (MeshRenderer r in transform.GetChild(i).GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (deadMat is not null) r.SharedMaterial = deadMat;
                GameObject part = r.GameObject;
                if (part.GetComponent<Collider>() is not null) continue;
                Collider hull = AddHull(r);
                hull.Enabled = false;
                colliders.Add(hull);
                if (part.GetComponent<Rigidbody>() is null) bodies.Add(part.AddComponent<Rigidbody>());
            }
        }

        GameUtils.DelayDoThings(() =>
        {
            foreach (Collider c in colliders)
                if (EngineObject.Exists(c)) c.Enabled = true;
        }, 0.5f);

        foreach (Rigidbody body in bodies)
        {
            float x = Sideways(minBreakForce, maxBreakForce);
            float y = Between(5f * minBreakForce, 5f * maxBreakForce);
            float z = Sideways(minBreakForce, maxBreakForce);
            body.AddForce(x, y, z);
            body.AddTorque(x, y, z);
            body.Transform.SetParent(transform, true);
        }

        GameUtils.DelayDoThings(() => breakDone?.Invoke(), 2.5f);
    }

    static float Between(float a, float b) => a + (float)DebrisRandom.NextDouble() * (b - a);

    // Either way along the axis, with even chance.
    static float Sideways(float min, float max)
    {
        float v = Between(min, max);
        return DebrisRandom.Next(2) == 0 ? Between(-min, -max) : v;
    }

    static Material? LoadMaterial(string path) => Resources.Load<MaterialAsset>(path)?.Material;

    // Our physics has boxes, spheres and capsules: the box around a part's mesh stands in for its convex hull.
    static Collider AddHull(MeshRenderer renderer)
    {
        BoxCollider box = renderer.GameObject.AddComponent<BoxCollider>();
        Mesh? mesh = renderer.Mesh;
        if (mesh is not null)
        {
            box.Center = mesh.Bounds.Center;
            box.Size = mesh.Bounds.Size;
        }
        return box;
    }
}
