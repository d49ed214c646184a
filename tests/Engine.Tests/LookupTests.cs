/*
 * Pins which objects and components the lookups return: searches by name and tag pass over
 * inactive and destroyed objects, and searches below an object pass over inactive children unless
 * asked to include them.
 */
namespace HexKnockout.Engine.Tests;

public sealed class LookupTests : EngineTest
{
    [Fact]
    public void FindSkipsInactiveAndDestroyedObjects()
    {
        // The two objects that must be skipped are created first, so a lookup that merely took the
        // first match would return the wrong one.
        var hidden = new GameObject("tile") { Tag = "Tile" };
        hidden.SetActive(false);
        var gone = new GameObject("tile") { Tag = "Tile" };
        GameObject.Destroy(gone);
        var visible = new GameObject("tile") { Tag = "Tile" };
        var second = new GameObject("other") { Tag = "Tile" };

        Assert.Same(visible, GameObject.Find("tile"));
        Assert.Same(visible, GameObject.FindWithTag("Tile"));
        Assert.Equal([visible, second], GameObject.FindGameObjectsWithTag("Tile"));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Equal(GameObject.Untagged, new GameObject("plain").Tag);
    }

    [Fact]
    public void ComponentsAreFoundOnTheObjectAndBelowIt()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var inactiveChild = new GameObject("inactive");
        inactiveChild.Transform.SetParent(root.Transform);
        inactiveChild.SetActive(false);
        // Added before the active child's marker, yet expected after it: results follow the order
        // of the children, not the order in which components were added.
        var hiddenMarker = inactiveChild.AddComponent<Marker>();
        var marker = child.AddComponent<Marker>();

        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Equal([marker], root.GetComponentsInChildren<Marker>());
        Assert.Equal([marker, hiddenMarker], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(child.Transform, marker.GetComponent<Transform>());
        Assert.Single(child.GetComponents<Behaviour>());
    }

    private sealed class Marker : Behaviour
    {
    }
}
