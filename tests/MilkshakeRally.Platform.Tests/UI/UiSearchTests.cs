/*
 * Checks which text label a search through an object's subtree returns, and when a label's version
 * number moves.
 */
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Tests.UI;

public class UiSearchTests
{
    [Fact]
    public void First_label_is_own_then_depth_first_in_child_order_hidden_ones_included()
    {
        var root = new SceneObject("card");
        var a = root.CreateChild("a");
        var a1 = a.CreateChild("a1");
        var b = root.CreateChild("b");
        // Added before a1's label, so a search that went by order of adding would fail the first
        // check.
        var labelB = b.Add(new TextLabel { Text = "b" });
        var labelA1 = a1.Add(new TextLabel { Text = "a1" });

        // a's grandchild comes before its later sibling b.
        Assert.Same(labelA1, UiSearch.FindFirstTextLabel(root));

        // Hidden parts of the subtree still count.
        a.SetActive(false);
        Assert.Same(labelA1, UiSearch.FindFirstTextLabel(root));

        // The object's own label wins over every descendant.
        var own = root.Add(new TextLabel { Text = "own" });
        Assert.Same(own, UiSearch.FindFirstTextLabel(root));

        // The search only goes down from the object it is given, so root's own label does not win
        // here.
        Assert.Same(labelB, UiSearch.FindFirstTextLabel(b));
        Assert.Null(UiSearch.FindFirstTextLabel(new SceneObject("empty")));
        Assert.Null(UiSearch.FindFirstTextLabel((SceneObject?)null));
    }

    [Fact]
    public void Label_version_changes_only_with_the_text()
    {
        var label = new TextLabel();
        int v0 = label.Version;
        label.Text = "Level 3";
        label.Text = "Level 3";
        // Two assignments raise the version once, because the second repeats the same text.
        Assert.Equal(v0 + 1, label.Version);
        // Null is stored as an empty string, which differs from "Level 3" and so counts as one
        // more change.
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(v0 + 2, label.Version);
    }
}
