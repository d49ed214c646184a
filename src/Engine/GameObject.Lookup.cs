/*
 * Static searches of World.Objects by name or tag. Each is a linear scan from index 0 on every
 * call, so the cost grows with the number of objects, and objects that are inactive in the
 * hierarchy are passed over.
 */
namespace HexKnockout.Engine;

public sealed partial class GameObject
{
    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var candidate = objects[i];
            // The null test must come first, as the list may hold empty slots. The name comparison
            // is ordinal, so case matters.
            if (candidate != null && candidate.ActiveInHierarchy && candidate.Name == name)
                return candidate;
        }

        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var candidate = objects[i];
            if (candidate != null && candidate.ActiveInHierarchy && candidate.CompareTag(tag))
                return candidate;
        }

        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var found = new List<GameObject>();
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var candidate = objects[i];
            if (candidate != null && candidate.ActiveInHierarchy && candidate.CompareTag(tag))
                found.Add(candidate);
        }

        // No match gives an empty array, not null; the array is a snapshot that later changes to
        // the world leave untouched.
        return found.ToArray();
    }
}
