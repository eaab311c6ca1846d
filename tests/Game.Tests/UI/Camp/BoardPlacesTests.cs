/*
 * Opens the assignment board at several workshop levels and checks from world positions that its
 * places fit the scrolled area.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.UI.Camp;

/// <summary>The assignment board's strip of places under a raised workshop.</summary>
public class BoardPlacesTests
{
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(2, 8, 2)]
    [InlineData(5, 17, 4)]
    public void Every_place_of_the_workshops_level_lies_in_the_boards_scrolled_rows_and_the_first_row_is_in_view(int level, int places, int rows)
    {
        using var w = new CampPeopleWorld();
        // Set before opening, since the board lays out its places for this level.
        w.Camp.Data.WorkShopLevel = level;
        var form = w.H.Open<SurvivorDistributionFrom>(UIFormId.SurvivorDistributionFrom);
        w.H.Frames(2);
        // Walking up from the places gives the scrolled content and then the strip it is seen
        // through.
        var empties = (RectTransform)form.m_NpcEmptyNode!;
        var content = (RectTransform)empties.parent!;
        var strip = (RectTransform)content.parent!;
        Assert.Equal(places, empties.childCount);
        var at = Enumerable.Range(0, places).Select(i => empties.GetChild(i).position).Select(p => new Vector2(p.X, p.Y)).ToList();
        // Heights are rounded so that float noise does not split a row: 17 places must give 4
        // distinct heights.
        Assert.Equal(rows, at.Select(p => MathF.Round(p.Y)).Distinct().Count());
        Assert.All(at, p => Assert.True(empties.GetWorldRect().Contains(p), $"a place at {p} outside its rows {empties.GetWorldRect()}"));
        Assert.True(strip.GetWorldRect().Contains(at[0]));
    }
}
