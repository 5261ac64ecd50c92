/*
 * Checks the arithmetic that ties a rectangle's anchors, offsets, size and positions to its
 * parent, with no canvas involved. Each test opens a headless host first, then takes a 400 x 200
 * parent and a child from Pair, changes one side of the relation and reads the other. The expected
 * numbers rest on centred pivots, so the parent reaches from -200 to 200 and from -100 to 100. A
 * small spy component counts the dimension callbacks.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Counts callbacks on the object it is added to, so parent and child can be told apart by
    /// giving each its own spy.
    /// </summary>
    private sealed class DimensionSpy : Behaviour
    {
        public int Calls;
        protected internal override void OnRectTransformDimensionsChange() => Calls++;
    }

    private static (RectTransform parent, RectTransform child) Pair()
    {
        var p = new SceneObject("p", typeof(RectTransform));
        var parent = (RectTransform)p.Transform;
        parent.SizeDelta = new Vector2(400, 200);
        var c = new SceneObject("c", typeof(RectTransform));
        // With false the child keeps its local values instead of its place in the world.
        c.Transform.SetParent(parent, false);
        return (parent, (RectTransform)c.Transform);
    }

    [Fact]
    public void StretchedChildFollowsParentSizeAndOffsets()
    {
        using var host = UIKit.NewHost();
        var (parent, child) = Pair();
        child.AnchorMin = Vector2.zero;
        child.AnchorMax = Vector2.one;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // Corners at (-200 + 10, -100 + 20) and (200 - 30, 100 - 40) give a size of 360 x 140.
        // Rect is measured from the child's own centred pivot, so it starts at -180, -70 and the
        // uneven offsets do not show in it.
        Assert.Equal(new Rect(-180, -70, 360, 140), child.Rect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        parent.SizeDelta = new Vector2(500, 300);
        // The offsets stay fixed while the parent grows: 500 - 10 - 30 and 300 - 20 - 40.
        Assert.Equal(460, child.Rect.width, 3);
        Assert.Equal(240, child.Rect.height, 3);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right.
        Assert.Equal(-250 + 10, corners[0].x, 3);
        Assert.Equal(-150 + 20, corners[0].y, 3);
        Assert.Equal(250 - 30, corners[2].x, 3);
    }

    /// <summary>
    /// The position is that of the centred pivot, so it lies inset plus half the size from the
    /// edge: 15 + 25 = 40 for Left, and the same with a minus sign for Right, where both anchors
    /// move to 1.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Left, 15, 50, 15 + 25, 0f, 0f)]
    [InlineData(RectTransform.Edge.Right, 15, 50, -15 - 25, 1f, 1f)]
    [InlineData(RectTransform.Edge.Top, 5, 60, -5 - 30, 1f, 1f)]
    [InlineData(RectTransform.Edge.Bottom, 5, 60, 5 + 30, 0f, 0f)]
    public void InsetFromParentEdge(RectTransform.Edge edge, float inset, float size, float expectedPos, float anchorMin, float anchorMax)
    {
        using var host = UIKit.NewHost();
        var (_, child) = Pair();
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);
        bool horizontal = edge is RectTransform.Edge.Left or RectTransform.Edge.Right;
        Assert.Equal(expectedPos, horizontal ? child.AnchoredPosition.x : child.AnchoredPosition.y, 3);
        Assert.Equal(size, horizontal ? child.Rect.width : child.Rect.height, 3);
        Assert.Equal(anchorMin, horizontal ? child.AnchorMin.x : child.AnchorMin.y);
        Assert.Equal(anchorMax, horizontal ? child.AnchorMax.x : child.AnchorMax.y);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndLocalPositionStayInStep()
    {
        using var host = UIKit.NewHost();
        var (_, child) = Pair();
        child.AnchorMin = new Vector2(0, 0.5f);
        child.AnchorMax = new Vector2(0.5f, 0.5f);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, child.Rect.width, 3);
        // The anchors span half the parent, 200 units, so a width of 300 leaves 100 for SizeDelta.
        Assert.Equal(100, child.SizeDelta.x, 3);
        // The anchor reference is at x = -200 + 0.5 * 200 = -100: moving the local position moves the anchored one.
        child.LocalPosition = new Vector3(-50, 10, 3);
        Assert.Equal(new Vector2(50, 10), child.AnchoredPosition);
        child.AnchoredPosition = new Vector2(0, 0);
        // Setting the anchored position changes x and y; the z of 3 set earlier must survive.
        Assert.Equal(new Vector3(-100, 0, 3), child.LocalPosition);
    }

    [Fact]
    public void DimensionCallbacksRunForOwnAndDependentChildRects()
    {
        using var host = UIKit.NewHost();
        var (parent, child) = Pair();
        child.AnchorMin = Vector2.zero; child.AnchorMax = Vector2.one;
        // The spies come after the anchors, so they count just the parent's resize. The stretched
        // child's own values do not change, yet its rect does, and it must hear of that once.
        var pSpy = parent.SceneObject.AddComponent<DimensionSpy>();
        var cSpy = child.SceneObject.AddComponent<DimensionSpy>();
        parent.SizeDelta = new Vector2(10, 10);
        Assert.Equal(1, pSpy.Calls);
        Assert.Equal(1, cSpy.Calls);
        parent.AnchoredPosition = new Vector2(5, 5); // a move is no change of dimensions
        Assert.Equal(1, pSpy.Calls);
        Assert.Equal(1, cSpy.Calls);
    }

    [Fact]
    public void ReparentingWithoutWorldKeepsAnchoredValues()
    {
        using var host = UIKit.NewHost();
        var (parent, child) = Pair();
        child.AnchoredPosition = new Vector2(7, 8);
        var other = new SceneObject("o", typeof(RectTransform));
        ((RectTransform)other.Transform).SizeDelta = new Vector2(50, 50);
        other.Transform.LocalPosition = new Vector3(1000, 0, 0);
        child.SetParent(other.Transform, false);
        Assert.Equal(new Vector2(7, 8), child.AnchoredPosition);
        child.SetParent(parent, true);
        // The child stood at 1000 + 7 under the other parent, and passing true keeps that world
        // position.
        Assert.Equal(1007, child.Position.x, 3);
    }
}
