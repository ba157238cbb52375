namespace Veltaro;

/// <summary>
/// Helps components whose references sit inside plain objects (which a copy of a template does not remap): finds
/// in a copied tree the component that stands where a reference of the source tree stood.
/// </summary>
public static class TemplateRefs
{
    /// <summary>
    /// The component of <paramref name="copyRoot"/>'s tree at the place <paramref name="reference"/> has in
    /// <paramref name="sourceRoot"/>'s tree (same child path, same index among the object's components of its
    /// type); the reference itself when it lies outside the source tree; null for null.
    /// </summary>
    public static T? Counterpart<T>(GameObject sourceRoot, GameObject copyRoot, T? reference) where T : Component
    {
        if (reference == null)
            return null;
        var path = new List<int>();
        GameObject? at = reference.gameObject;
        while (at != null && at != sourceRoot)
        {
            GameObject? up = at.parent;
            if (up == null)
                return reference; // not part of the copied tree
            path.Add(IndexOf(up.Children, at));
            at = up;
        }
        if (at == null)
            return reference;
        GameObject target = copyRoot;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            IReadOnlyList<GameObject> children = target.Children;
            if (path[i] < 0 || path[i] >= children.Count)
                return null;
            target = children[path[i]];
        }
        if (reference is Transform)
            return target.transform as T;
        Type type = reference.GetType();
        int index = reference.gameObject.Components.Where(c => c.GetType() == type).ToList().IndexOf(reference);
        return target.Components.Where(c => c.GetType() == type).ElementAtOrDefault(index) as T;
    }

    private static int IndexOf(IReadOnlyList<GameObject> list, GameObject item)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
                return i;
        }
        return -1;
    }
}
