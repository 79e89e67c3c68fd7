using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Voxiderm.Engine;

/// <summary>
/// Copies an object subtree with its components. Fields that point into the template
/// subtree are redirected to the matching parts of the copy; other references are shared.
/// </summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCloned();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.name) { tag = src.tag };
        if (!src.activeSelf) dst.SetActive(false);
        dst.transform.LocalPosition = src.transform.LocalPosition;
        dst.transform.LocalRotation = src.transform.LocalRotation;
        dst.transform.LocalScale = src.transform.LocalScale;
        if (parent != null) dst.transform.SetParent(parent, false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            var cc = c.CloneShallow();
            cc.gameObject = dst;
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
            CopyTree(child.gameObject, dst.transform, map);
        return dst;
    }

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v != null && map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
        }
    }

    /// <summary>What is read of a component type: its fields, of every access.</summary>
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type from t up to Component is a component type, whose fields Component's annotation keeps.")]
    private static FieldInfo[] Fields([DynamicallyAccessedMembers(Members)] Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)
                                || f.FieldType == typeof(Transform) || f.FieldType == typeof(object)));
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
