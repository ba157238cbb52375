namespace Veltaro;

public static class TransformExtensions
{
    /// <summary>
    /// Destroys every child, last first. The engine removes them at the end of the frame, but they leave the
    /// transform at once (the child count is 0 on return) and are hidden as they go, so that for the rest of
    /// the frame they are neither updated nor drawn where they land, at the top of the scene.
    /// </summary>
    public static void DestroyChildren(this Transform transform)
    {
        GameObject go = transform.gameObject;
        int n = go.ChildCount;
        if (n == 0)
            return;
        var children = new GameObject[n];
        for (int i = n - 1; i >= 0; i--)
        {
            children[i] = go.GetChild(i);
            EngineCore.Destroy(children[i]);
        }
        foreach (GameObject child in children)
        {
            child.SetActive(false);
            child.SetParent(null);
        }
    }
}
