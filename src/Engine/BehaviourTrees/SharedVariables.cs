using System.Reflection;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.BehaviourTrees;

/// <summary>
/// A value that tasks of one tree share by name: a task field of this kind with a <see cref="Name"/> reads and
/// writes the tree's variable of that name; one without a name keeps its own value.
/// </summary>
public abstract class SharedVariable
{
    public string Name { get; set; } = "";
    internal abstract SharedVariable CreateLike();
    internal abstract void Follow(SharedVariable tree);
}

public class SharedVariable<T> : SharedVariable
{
    // Bound fields point at the tree's box, so every task sees one value.
    sealed class Box { public T? Value; }

    Box _box = new();

    public T? Value
    {
        get => _box.Value;
        set => _box.Value = value;
    }

    internal override SharedVariable CreateLike() => new SharedVariable<T> { Name = Name };

    internal override void Follow(SharedVariable tree) => _box = ((SharedVariable<T>)tree)._box;

    public override string ToString() => $"{Name}={Value}";
}

public sealed class SharedGameObject : SharedVariable<GameObject>
{
    internal override SharedVariable CreateLike() => new SharedGameObject { Name = Name };
}

public sealed class SharedTransform : SharedVariable<Transform>
{
    internal override SharedVariable CreateLike() => new SharedTransform { Name = Name };
}

public sealed class SharedFloat : SharedVariable<float>
{
    internal override SharedVariable CreateLike() => new SharedFloat { Name = Name };
}

internal static class SharedVariables
{
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Points every named shared field of the task at the tree's variable of that name, making it when new.</summary>
    public static void Bind(TreeTask task, BehaviourTree tree)
    {
        foreach (FieldInfo f in FieldsOf(task.GetType()))
        {
            if (f.GetValue(task) is not SharedVariable v || v.Name.Length == 0) continue;
            v.Follow(tree.Variable(v));
        }
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var list = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != typeof(TreeTask); t = t.BaseType)
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(SharedVariable).IsAssignableFrom(f.FieldType)) list.Add(f);
            return s_fields[type] = list.ToArray();
        }
    }
}
