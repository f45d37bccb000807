using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Tests.Architecture;

/// <summary>
/// What one battle changes lives in its world: a static field that can change (not read-only, or read-only but
/// holding a collection that can be added to or written) would be shared by battles side by side. The few that are
/// process-wide on purpose are listed here, each with its reason; anything else fails the check.
/// </summary>
public class StaticStateTests
{
    /// <summary>Process-wide on purpose: code registries filled at start-up and caches safe to fill from any thread.</summary>
    static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        // Code registries: what the program can build, registered at start-up, each behind its lock.
        ["Hivefront.Engine.Assets.Resources.s_registered"] = "resource builders by path (code), under the resources' lock",
        ["Hivefront.Engine.Assets.Resources.s_loaders"] = "file loaders by extension (code), under the resources' lock",
        ["Hivefront.Engine.Core.SceneManager.s_builders"] = "scene builders by name (code), under its lock",
        ["Hivefront.Engine.Physics.LayerMask.s_names"] = "the names of the physics layers, one set per program, under its lock",
        // Caches of facts about code (types, members), the same for every world, behind a lock.
        ["Hivefront.Engine.Core.Dispatcher.s_masks"] = "which callbacks a behaviour type overrides, under its lock",
        ["Hivefront.Engine.Core.MessageTable.s_cache"] = "message methods by type and name, under its lock",
        ["Hivefront.Engine.BehaviourTrees.SharedVariables.s_fields"] = "shared-variable fields by type, under its lock",
        // Caches of built content, the same for every world, safe to fill from several threads.
        ["Hivefront.Game.Combat.CombatPaths.s_damage"] = "resource paths by name: a concurrent map of strings",
        ["Hivefront.Game.Combat.CombatPaths.s_effects"] = "resource paths by name: a concurrent map of strings",
        ["Hivefront.Game.Combat.CombatPaths.s_shields"] = "resource paths by name: a concurrent map of strings",
        ["Hivefront.Game.Content.Art.ModelKit.s_meshes"] = "built part meshes, never changed once built: a concurrent map",
        ["Hivefront.Game.Content.Art.UnitModels.s_controllers"] = "built animator controllers per model: a concurrent map",
        ["Hivefront.Game.Content.Art.UnitModels.s_decals"] = "built decal textures per model: a concurrent map",
        ["Hivefront.Game.Content.Art.UnitModels.s_radii"] = "each model's ground radius, the same in every world: a concurrent map",
        ["Hivefront.Game.UI.HUDUIText.s_numbers"] = "number texts filled on demand; two threads racing write the same text",
        // The program itself.
        ["Hivefront.Engine.Core.Application.s_productName"] = "the program's name, given once by the host before any world",
        ["Hivefront.Engine.Core.Application.Version"] = "the build's version, one per program",
        ["Hivefront.Engine.Assets.Resources.s_root"] = "the folder of the shipped assets, one per install, under the resources' lock",
        ["Hivefront.Engine.Core.World.s_localSlots"] = "slot numbers of per-world values (code), counted with Interlocked",
        ["Hivefront.Engine.Core.World.s_outsideIds"] = "numbers of the shared engine objects made outside any world, counted with Interlocked",
        ["Hivefront.Engine.Storage.PrefsFile.s_writes"] = "numbers the temporary files of writes, counted with Interlocked",
    };

    /// <summary>Every static field of the engine and the game that can change, as "Type.field".</summary>
    internal static List<string> MutableStatics(params Assembly[] assemblies)
    {
        var found = new List<string>();
        foreach (Assembly assembly in assemblies)
            foreach (Type type in assembly.GetTypes())
            {
                // Lambda and method-group caches the compiler makes: code, set once.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    // Scratch space per thread: a world runs on one thread at a time.
                    if (f.IsDefined(typeof(ThreadStaticAttribute), false)) continue;
                    if (f.IsInitOnly && !IsMutableCollection(f.FieldType)) continue;
                    found.Add($"{Name(type)}.{FieldName(f)}");
                }
            }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    static string Name(Type t) => (t.FullName ?? t.Name).Split('`')[0].Replace('+', '.');

    // An auto-property's field is named after its property.
    static string FieldName(FieldInfo f) => f.Name.StartsWith('<') && f.Name.Contains(">k__BackingField", StringComparison.Ordinal)
        ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    static bool IsMutableCollection(Type t)
    {
        if (t.IsArray) return true;
        if (t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable") return false;
        if (typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t)) return true;
        return t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
            && !t.IsInterface;
    }

    [Fact]
    public void No_static_field_of_the_engine_or_the_game_can_change_unless_it_is_listed_with_its_reason()
    {
        List<string> found = MutableStatics(typeof(World).Assembly, typeof(GameManager).Assembly);
        List<string> unlisted = found.Where(f => !Allowed.ContainsKey(f)).ToList();
        Assert.True(unlisted.Count == 0,
            "Static state that battles side by side would share; keep it in the world (WorldLocal), make it read-only, " +
            "or list it with its reason:\n  " + string.Join("\n  ", unlisted));
        // A listed field that is gone (or became safe) leaves the list too, so the list says what is true.
        Assert.Empty(Allowed.Keys.Except(found));
    }
}
