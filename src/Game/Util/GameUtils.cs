using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Game.Config;

namespace Hivefront.Game.Util;

/// <summary>
/// The game's toolkit: objects from resource templates (also through the pool), search by name, children, delayed
/// actions, throttles, files and random numbers. Main thread only.
/// </summary>
public static partial class GameUtils
{
    /// <summary>Templates of the cached creation forms by resource path; a path without a template stays null for the run.</summary>
    public static Dictionary<string, Prefab?> List => s_world.Value.Templates;

    sealed class WorldState
    {
        public readonly Dictionary<string, Prefab?> Templates = new(StringComparer.Ordinal);
        /// <summary>Last granted real time of each throttle key.</summary>
        public readonly Dictionary<string, float> LastGranted = new(StringComparer.Ordinal);
        public Hivefront.Engine.UI.Texture2D? LastPhoto;
        /// <summary>The texture every capture writes into (the next capture overwrites it).</summary>
        public Hivefront.Engine.UI.Texture2D? LastCSTexture;
        /// <summary>Pixels of the last capture, reused while the screen keeps its size.</summary>
        public byte[]? LastCSRender;
    }

    // A new world is a new run: its templates, throttles and photos start afresh.
    static readonly WorldLocal<WorldState> s_world = new(static () => new WorldState());

    // ----- creation from templates -----

    /// <summary>A copy of the template at <paramref name="templatePath"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static GameObject? InstantiateTemplate(string templatePath, GameObject? parent)
    {
        Prefab? template = LoadTemplate(templatePath);
        return template is null ? null : EngineObject.Instantiate(template, parent?.Transform, false);
    }

    /// <summary>A copy of the cached template, without a parent.</summary>
    public static GameObject? InstantiateTemplate(string templatePath)
    {
        Prefab? template = CachedTemplate(templatePath);
        return template is null ? null : EngineObject.Instantiate(template);
    }

    /// <summary>A copy of the template at a world position and rotation, under <paramref name="parent"/>.</summary>
    public static GameObject? InstantiateTemplate(string templatePath, Vector3 pos, Quaternion rotation, Transform? parent)
    {
        Prefab? template = LoadTemplate(templatePath);
        return template is null ? null : EngineObject.Instantiate(template, pos, rotation, parent);
    }

    /// <summary>An object of the cached template from the battle scene's pool.</summary>
    public static GameObject? InstantiateTemplateCheckPool(string templatePath, Vector3 position, Quaternion rotation)
    {
        Prefab? template = CachedTemplate(templatePath);
        return Pool()?.Instantiate(template, position, rotation);
    }

    /// <summary>
    /// An object of the cached template from the pool, returning by itself after <paramref name="lifeTime"/> seconds,
    /// put under <paramref name="parent"/> at the given world pose.
    /// </summary>
    public static GameObject? InstantiateTemplateCheckPool(string templatePath, Transform? parent, Vector3 position, Quaternion rotation, float lifeTime)
        => SpawnPooled(CachedTemplate(templatePath), parent, position, rotation, lifeTime);

    /// <summary>An object of <paramref name="template"/> from the pool, returning by itself after <paramref name="lifeTime"/> seconds, under <paramref name="parent"/> at the given world pose.</summary>
    public static GameObject? SpawnPooled(Prefab? template, Transform? parent, Vector3 position, Quaternion rotation, float lifeTime)
    {
        GameObject? go = Pool()?.Instantiate(template, position, rotation, lifeTime);
        Place(go, parent, position, rotation);
        return go;
    }

    /// <summary>An object of the cached template from the pool under <paramref name="parent"/> at the given world pose; null for a missing template.</summary>
    public static GameObject? InstantiateTemplateCheckPool(string templatePath, Transform? parent, Vector3 position, Quaternion rotation)
        => SpawnPooled(CachedTemplate(templatePath), parent, position, rotation);

    /// <summary>An object of <paramref name="template"/> from the pool under <paramref name="parent"/> at the given world pose; null without a template.</summary>
    public static GameObject? SpawnPooled(Prefab? template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (template is null) return null;
        GameObject? go = Pool()?.Instantiate(template, position, rotation);
        Place(go, parent, position, rotation);
        return go;
    }

    static void Place(GameObject? go, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (go is null) return;
        go.Transform.SetParent(parent, true);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
    }

    static ObjectPoolManager? Pool()
    {
        ObjectPoolManager? pool = EasyObjectSystem.Pool;
        if (Exists(pool)) return pool;
        Debug.LogWarning("No object pool in this scene: pooled objects cannot be made.");
        return null;
    }

    static Prefab? LoadTemplate(string templatePath)
    {
        Prefab? template = Resources.Load<Prefab>(templatePath);
        if (template is null) Debug.LogWarning($"No template at '{templatePath}'.");
        return template;
    }

    /// <summary>The template of a path, loaded at most once per run.</summary>
    internal static Prefab? CachedTemplate(string templatePath)
    {
        if (!List.TryGetValue(templatePath, out Prefab? template))
        {
            template = LoadTemplate(templatePath);
            List.Add(templatePath, template);
        }
        return template;
    }

    static bool Exists(EngineObject? o) => EngineObject.Exists(o);

    // ----- search by name (exact, case included) -----

    /// <summary>The first direct child of <paramref name="parent"/> named <paramref name="name"/>, in child order.</summary>
    public static GameObject? FindSceneObjectByName(GameObject? parent, string name)
    {
        if (parent is null) return null;
        Transform t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (child.Name == name) return child;
        }
        return null;
    }

    /// <summary>
    /// A direct child named <paramref name="name"/>, else the first hit in the children's subtrees in child order:
    /// a direct child beats any deeper object, an earlier child's subtree beats a later one's.
    /// </summary>
    public static GameObject? FindSceneObjectByNameInAllChildren(GameObject? parent, string name)
    {
        GameObject? direct = FindSceneObjectByName(parent, name);
        if (direct is not null || parent is null) return direct;
        Transform t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject? deep = FindSceneObjectByNameInAllChildren(t.GetChild(i).GameObject, name);
            if (deep is not null) return deep;
        }
        return null;
    }

    /// <summary>The object named <paramref name="go"/> below <paramref name="parentGo"/>; null when the parent is gone.</summary>
    public static GameObject? FindSceneObject(GameObject? parentGo, string go)
        => Exists(parentGo) ? FindSceneObjectByNameInAllChildren(parentGo, go) : null;

    /// <summary>The object named <paramref name="go"/> below the active scene object named <paramref name="parent"/>.</summary>
    public static GameObject? FindSceneObject(string parent, string go) => FindSceneObject(GameObject.Find(parent), go);

    /// <summary>The component T of the object named <paramref name="name"/> below <paramref name="go"/>.</summary>
    public static T? FindComponent<T>(GameObject? go, string name) where T : class
        => FindSceneObjectByNameInAllChildren(go, name)?.GetComponent<T>();

    // ----- children -----

    /// <summary>The object's component T, added when missing.</summary>
    public static T AddMissingComponent<T>(GameObject go) where T : Component, new()
        => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>Puts <paramref name="child"/> under <paramref name="parent"/> at its origin with scale one, optionally on the parent's layer (the child alone).</summary>
    public static GameObject AddChild(GameObject parent, GameObject child, bool layerFollowParent)
    {
        if (layerFollowParent) child.Layer = parent.Layer;
        Transform t = child.Transform;
        t.SetParent(parent.Transform, false);
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = Vector3.Zero;
        return child;
    }

    /// <summary>Destroys every direct child (at the end of the frame).</summary>
    public static void DestoryAllChildren(GameObject parentGo)
    {
        Transform t = parentGo.Transform;
        for (int i = 0; i < t.ChildCount; i++) EngineObject.Destroy(t.GetChild(i).GameObject);
    }

    /// <summary>Deactivates every direct child.</summary>
    public static void DisableAllChildren(GameObject parentGo)
    {
        Transform t = parentGo.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    // ----- delays and throttles -----

    /// <summary>Calls <paramref name="action"/> after <paramref name="DelayTime"/> seconds of game time; cannot be cancelled.</summary>
    public static void DelayDoThings(Action? action, float DelayTime)
    {
        Sequence s = Tween.Sequence().AppendInterval(DelayTime);
        if (action is not null) s.AppendCallback(action);
    }

    /// <summary>
    /// True at most once per <paramref name="t"/> seconds of real time for <paramref name="key"/>, shared by every
    /// caller of the key; the first request of a key is granted. Exactly <paramref name="t"/> after a grant is too soon.
    /// </summary>
    public static bool CanDoThings(string key, float t) => Throttle(s_world.Value.LastGranted, key, t);

    /// <summary><see cref="CanDoThings(string, float)"/> with the key "_default_".</summary>
    public static bool CanDoThings(float t) => CanDoThings("_default_", t);

    internal static bool Throttle(Dictionary<string, float> lastTimes, string key, float t)
    {
        float now = Time.RealtimeSinceStartup;
        if (lastTimes.TryGetValue(key, out float last) && !(now - last > t)) return false;
        lastTimes[key] = now;
        return true;
    }

    // ----- language -----

    /// <summary>The player's language name ("english", "chinese", ...).</summary>
    public static string GetLanguage() => Localization.GetLanguage();

    /// <summary>The text of <paramref name="key"/> in the player's language; the key itself when the text table has no such row.</summary>
    public static string GetLocalizeString(string key) => Localization.GetLocalizeString(key);
}
