/*
 * Checks ScienceLayout as plain geometry, without a scene. Nodes are placed by their top left
 * corner with y growing upwards, so lower rows have negative y. Lines turns each prerequisite into
 * one straight piece or into three pieces with an elbow, while Zoom and TreeSize work out how the
 * tree fits its view. The expected numbers are derived from the shared node size, range and line
 * thickness.
 */
using System.Numerics;
using Veltaro.Sciences.Components;

namespace Veltaro.Tests.progression;

/// <summary>The tree's geometry: connections, their elbows and the zoom.</summary>
public sealed class ScienceLayoutTests
{
    private static readonly Vector2 Size = new(180, 176);
    private static readonly Vector2 Range = new(140, 140);
    /// <summary>
    /// The line's thickness, handed to Lines for both directions.
    /// </summary>
    private const float G = 6;

    private static ScienceLayout.Node N(int id, float x, float y, params int[] prefix) => new(id, new Vector2(x, y), Size, Range, prefix);

    /// <summary>
    /// The range is centred on the plate, so a line leaves at its right edge: for a node at x 0
    /// that is 90 + 70 = 160. EntryX mirrors it, and a node at x 260 is entered at 280.
    /// </summary>
    private static float ExitX(ScienceLayout.Node s) => s.X + s.W / 2 + s.Range.X / 2;
    private static float EntryX(ScienceLayout.Node e) => e.X + e.W / 2 - e.Range.X / 2;

    [Fact]
    public void TwoSciencesOnOneRow_AreJoinedByOneStraightPiece_FromThePlateToThePlate()
    {
        var nodes = new List<ScienceLayout.Node> { N(1, 0, 0), N(2, 260, 0, 1) };
        ScienceLayout.Piece p = Assert.Single(ScienceLayout.Lines(nodes, G, G));
        Assert.False(p.Vertical);
        Assert.Equal(ExitX(nodes[0]), p.Position.X);
        Assert.Equal(EntryX(nodes[1]) - ExitX(nodes[0]), p.Size.X);
        // A piece is placed by its top edge: the row's middle is at -88, and half the thickness
        // above it gives -85.
        Assert.Equal(-Size.Y / 2 + G / 2, p.Position.Y);
    }

    [Fact]
    public void ARowChange_IsThreePieces_WhoseEndsMeet()
    {
        var nodes = new List<ScienceLayout.Node> { N(1, 0, 0), N(2, 260, -220, 1) };
        List<ScienceLayout.Piece> pieces = ScienceLayout.Lines(nodes, G, G);
        Assert.Equal(3, pieces.Count);
        (ScienceLayout.Piece a, ScienceLayout.Piece up, ScienceLayout.Piece b) = (pieces[0], pieces[1], pieces[2]);
        Assert.True(up.Vertical);
        Assert.Equal(a.Position.X + a.Size.X, up.Position.X);
        // The vertical piece takes up its own thickness between the two others: it stands at 220
        // and is 6 wide, so the last piece runs from 226 to 280.
        Assert.Equal(up.Position.X + up.Size.X, b.Position.X);
        Assert.Equal(EntryX(nodes[1]), b.Position.X + b.Size.X, 3);
        Assert.Equal(a.Position.Y, up.Position.Y);
        // The rows are 220 apart; one thickness more, 226, lets the vertical piece cover both
        // corners.
        Assert.Equal(MathF.Abs(a.Position.Y - b.Position.Y) + G, up.Size.Y);
        // no obstacle: the elbow stands halfway
        Assert.Equal((EntryX(nodes[1]) - ExitX(nodes[0])) / 2, a.Size.X, 3);
    }

    [Fact]
    public void AFanOut_LeavesTheStartAtDifferentHeights()
    {
        var nodes = new List<ScienceLayout.Node> { N(1, 0, -220), N(2, 260, 0, 1), N(3, 260, -440, 1) };
        List<ScienceLayout.Piece> pieces = ScienceLayout.Lines(nodes, G, G);
        Assert.Equal(6, pieces.Count);
        // Each connection gives three pieces in a row, so 0 and 3 are the two that leave the
        // start.
        float upExit = pieces[0].Position.Y, downExit = pieces[3].Position.Y;
        float centre = -220 - Size.Y / 2 + G / 2;
        Assert.True(upExit > centre && downExit < centre, upExit + " / " + downExit);
    }

    [Fact]
    public void APrerequisiteListedTwice_GivesTwoConnections()
    {
        var nodes = new List<ScienceLayout.Node> { N(1, 0, 0), N(2, 260, 0, 1, 1) };
        Assert.Equal(2, ScienceLayout.Lines(nodes, G, G).Count);
    }

    [Fact]
    public void ANodeInTheWay_MovesTheElbowBeforeIt()
    {
        var free = new List<ScienceLayout.Node> { N(1, 0, 0), N(2, 780, -440, 1) };
        // The halfway elbow would stand at 160 + 640 / 2 = 480, and the third node covers x 390 to
        // 570 at a height the vertical piece passes.
        var blocked = new List<ScienceLayout.Node> { N(1, 0, 0), N(2, 780, -440, 1), N(3, 390, -200) };
        float freeElbow = ScienceLayout.Lines(free, G, G)[1].Position.X;
        float blockedElbow = ScienceLayout.Lines(blocked, G, G)[1].Position.X;
        Assert.True(blockedElbow < freeElbow, blockedElbow + " is not before " + freeElbow);
        Assert.True(blockedElbow < blocked[2].RangeLeft);
    }

    /// <summary>
    /// When both sides are too large the bigger ratio wins: 1200 x 1000 in 600 x 600 gives 0.5 and
    /// 0.6, so 0.6 is used and the width, 720, still has to be panned.
    /// </summary>
    [Theory]
    // value, dialog w, h, tree w, h -> scale
    [InlineData(1f, 600, 600, 1200, 1200, 1f)]     // full size
    [InlineData(0f, 600, 600, 300, 300, 1f)]       // narrower and lower: 1:1
    [InlineData(0f, 600, 600, 1200, 2400, 0.5f)]   // too wide and too high, sx >= sy: by the width
    [InlineData(0f, 600, 600, 500, 1200, 1f)]      // too high only: 1:1, the view pans down
    [InlineData(0f, 600, 600, 1200, 1000, 0.6f)]   // both too large, sx <= sy: by the height
    [InlineData(0f, 600, 600, 1200, 600, 0.5f)]    // too wide only: by the width
    public void TheZoom_FitsOrShowsFullSize(float value, float dw, float dh, float tw, float th, float scale)
    {
        (float s, Vector2 size) = ScienceLayout.Zoom(value, new Vector2(dw, dh), 0, 0, new Vector2(tw, th), 1f);
        Assert.Equal(scale, s, 3);
        // The width comes back unscaled, for example 1200 although the scale is 0.5.
        Assert.Equal(tw, size.X);
    }

    [Fact]
    public void TheTreeSize_IsTheFarthestNodePlusANode_AtLeastTheView()
    {
        var nodes = new List<ScienceLayout.Node> { N(1, 0, 0), N(2, 520, -440) };
        // 520 + 180 = 700 wide and 440 + 176 = 616 high. A view height of 300 changes nothing,
        // while 900 in the next call raises the height.
        Assert.Equal(new Vector2(700, 616), ScienceLayout.TreeSize(nodes, Size, 0, 300));
        Assert.Equal(new Vector2(700, 900), ScienceLayout.TreeSize(nodes, Size, 0, 900));
    }
}
