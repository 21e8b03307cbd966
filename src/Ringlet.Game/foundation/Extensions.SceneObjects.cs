using Ringlet.Engine;

namespace Helpers;

public static partial class Extensions
{
    /// <summary>All active objects of the loaded scenes whose name equals <paramref name="name"/> exactly.</summary>
    public static List<GameObject> GetObjectsWithName(string name) =>
        (World.Current ?? throw new InvalidOperationException("No engine world is running.")).FindObjectsWithName(name);

    /// <summary>Breadth-first search for a descendant (or <paramref name="parent"/> itself) by name.</summary>
    public static Transform? FindDeepChild(this Transform parent, string searchName)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(parent);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.Name == searchName)
                return t;
            for (var i = 0; i < t.ChildCount; i++)
                queue.Enqueue(t.GetChild(i));
        }
        return null;
    }

    public static void ResetLocal(this Transform t) =>
        t.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

    /// <summary>Destroys every direct child after the current frame's updates.</summary>
    public static void DestroyChildren(this Transform t)
    {
        var children = new List<Transform>(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++)
            children.Add(t.GetChild(i));
        foreach (var child in children)
            child.GameObject.Destroy();
    }

    /// <summary>Destroys every direct child at once.</summary>
    public static void DestroyChildrenImmediate(this Transform t)
    {
        var children = new List<Transform>(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++)
            children.Add(t.GetChild(i));
        foreach (var child in children)
            child.GameObject.DestroyImmediate();
    }

    public static void RemoveComponentsIfExistsImmediate<T>(this GameObject obj) where T : Component
    {
        foreach (var c in obj.GetComponents<T>())
            c.DestroyImmediate();
    }
}
