using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Campaign;

/// <summary>The road of points: its colours and stars, the roll on to the front that the first touch stops, and the points that start no battle.</summary>
[Collection(NetCollection.Name)]
public sealed class CampaignRoadTests
{
    static readonly int[][] Advanced = [[3, 3, 2], [2, 1, 0], [0, 0, 0]];

    static CampainLayout Road(CampaignHarness h, int[][] toBerlin)
    {
        h.Write(u => u.campaigns = [[.. toBerlin.Select(c => c.ToList())], [[0, 0, 0], [0, 0, 0], [0, 0, 0], [0, 0, 0]]]);
        var map = h.OpenMap();
        h.Host.Click("Campaign/Top/RoadButton");
        Assert.True(map.roadShown);
        Assert.False(map.berlinButtons[0].SceneObject.ActiveInHierarchy);
        return map.berlinRoad!;
    }

    [Fact]
    public void The_road_rolls_on_to_the_front_shows_each_points_state_and_a_liberated_point_starts_no_battle()
    {
        using var h = new CampaignHarness();
        var road = Road(h, Advanced);
        Assert.Equal(9, road.points.Count);
        // The last point before the first without a star: the second city's second area.
        Assert.Equal(4, road.Front());
        h.Host.Step(2);
        Assert.True(road.rolling);
        h.StepUntil(() => !road.rolling, "the road's roll");
        Assert.InRange(road.points[4].Transform.Position.X, -1f, road.er);
        Assert.True(road.content!.Offset.X > 0);

        var points = road.points;
        Assert.Equal(
            ["point_pl", "point_pl", "point_de", "point_de", "point_de", "point_gray_de", "point_gray_de", "point_gray_de", "point_gray_de"],
            points.Select(p => Path.GetFileNameWithoutExtension(p.MainImage!.Sprite!.ArtName!)));
        Assert.Equal([3, 3, 2, 2, 1, 0, 0, 0, 0], points.Select(p => new[] { p.StarOn1, p.StarOn2, p.StarOn3 }.Count(s => s!.ActiveSelf)));
        Assert.Equal([false, false, false, false, false, true, true, true, true], points.Select(p => p.Closed!.ActiveSelf));

        // A liberated point: its own control rests and a battle from it does not start; the panel says it is free.
        var liberated = points[0];
        Assert.False(liberated.go);
        Assert.False(liberated.button!.Interactable);
        liberated.Battle();
        h.Host.Step(3);
        Assert.Equal(SceneTable.Campaign, h.Host.ActiveScene.Name);
        liberated.Select();
        Assert.Equal(CampaignText.Liberated, h.Host.Get("Campaign/AreaInfo/Message").GetComponent<Label>()!.Text);

        // A point of the next city shows its own city's area, ready to fight; a closed one says what opens it.
        var info = h.Host.Find<CampaignScene>()!.areaInfo!;
        points[4].Select();
        Assert.Equal((1, 1), (CampaignHarness.Model.selectedCity, points[4].areaID));
        Assert.Same(points[4], info.currentPoint);
        Assert.True(info.battleButton!.SceneObject.ActiveSelf);
        points[5].Select();
        Assert.Null(info.currentPoint);
        Assert.Equal(CampaignText.AreaLocked, h.Host.Get("Campaign/AreaInfo/Message").GetComponent<Label>()!.Text);

        // Its battle is the point's area of its city.
        points[4].Select();
        h.Host.Click("Campaign/AreaInfo/BattleButton");
        h.StepUntil(() => h.Host.ActiveScene.Name == SceneTable.Battle, "the road point's battle");
        Assert.Equal((0, 1, 1, 1), (CampaignHarness.Model.selectedCampaign, CampaignHarness.Model.selectedCity, CampaignHarness.Model.selectedArea, CampaignHarness.Model.selectedLevel));
    }

    [Fact]
    public void The_roll_stops_for_good_at_the_first_press()
    {
        using var h = new CampaignHarness();
        var road = Road(h, Advanced);
        h.Host.Step(3);
        Assert.True(road.rolling);
        var rolled = road.content!.Offset.X;
        h.Host.Press(new System.Numerics.Vector2(5, 5));
        h.Host.Step();
        Assert.False(road.rolling);
        h.Host.Release();
        var stopped = road.content.Offset.X;
        h.Host.Step(30);
        Assert.Equal(stopped, road.content.Offset.X);
        Assert.True(road.points[4].Transform.Position.X > road.er);
        Assert.True(stopped >= rolled);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 1, 0, 0 })]
    [InlineData(new[] { 2, 2, 0 })]
    public void The_road_does_not_roll_while_fewer_than_three_points_have_stars(int[] first)
    {
        using var h = new CampaignHarness();
        var road = Road(h, [first, [0, 0, 0], [0, 0, 0]]);
        h.Host.Step(10);
        Assert.False(road.rolling);
        Assert.Equal(0, road.content!.Offset.X);
    }
}
