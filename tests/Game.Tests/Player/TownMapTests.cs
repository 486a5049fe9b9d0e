using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

public class TownMapTests
{
    [Fact]
    public void F2_opens_the_map_with_the_player_where_they_stand_and_a_spot_on_it_goes_there()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        var map = f.refs.ui.townMap;
        pmc.MoveSpot(16); // the park, facing south
        host.Step();

        host.PressKey(KeyCode.F2);
        Assert.True(pmc.canvasMenu.activeSelf);
        Assert.True(map.isMapShown);
        Assert.False(map.listPage.activeSelf);

        // The town spans x -405..205 and z -115..95 on a 1200 by 414 frame, north up.
        var at = map.playerMark.anchoredPosition;
        Assert.Equal(403.3f, at.X, 0.5f);
        Assert.Equal(354.9f, at.Y, 0.5f);
        var nose = map.playerNose.anchoredPosition - at;
        Assert.Equal(0f, nose.X, 0.01f);
        Assert.True(nose.Y > 10f, $"nose {nose}");

        // Turning shows at once while the map is open.
        pmc.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        host.Step();
        nose = map.playerNose.anchoredPosition - map.playerMark.anchoredPosition;
        Assert.True(nose.X > 10f && MathF.Abs(nose.Y) < 0.01f, $"nose {nose}");

        // The cafe's name on the map takes the player there, as its go button does, and closes the menu.
        var cafe = map.spotLabels[13]!;
        Assert.Equal("Cafe", cafe.text);
        host.Click(cafe.GetComponentInParent<Button>()!);
        Assert.False(pmc.canvasMenu.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(-10.54256f, -0.5f, -70.40921f), pmc.transform.position) < 0.3f);

        // Inside the school the spots have buttons below the map.
        host.PressKey(KeyCode.F2);
        Assert.Equal("Classroom 1", map.spotLabels[7]!.text);
        host.Click(map.spotLabels[7]!.GetComponentInParent<Button>()!);
        Assert.True(Vector3.Distance(new Vector3(22.02f, 3.561253f, 35.988f), pmc.transform.position) < 0.3f);
        Assert.True(f.interior.activeSelf);
    }

    [Fact]
    public void The_map_follows_the_language_and_f2_switches_pages_or_closes_it()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var pmc = f.pmc;
        var map = f.refs.ui.townMap;

        host.Click(f.refs.ui.buttonMenu);
        Assert.False(map.isMapShown);
        Assert.Equal("Map", map.pageButtonLabel.text);
        host.Click(f.refs.ui.buttonMapPage);
        Assert.True(map.isMapShown);
        Assert.Equal("List", map.pageButtonLabel.text);
        Assert.Equal("Town map", map.mapTitle.text);

        pmc.ChangeLanguage();
        host.Step();
        Assert.Equal("町の地図", map.mapTitle.text);
        Assert.Equal("寿司屋", map.spotLabels[12]!.text);
        Assert.Equal("一覧", map.pageButtonLabel.text);
        // Each name box on the map is as wide as its name.
        var box = RectTransform.Of(map.spotLabels[12]!.transform.parent!.gameObject);
        Assert.True(box.sizeDelta.X >= map.spotLabels[12]!.preferredWidth, "the name fits its box");

        // The picture is drawn from the layout once: showing the map again changes nothing in it.
        var picture = map.mapArea.GetComponent<Image>()!.picture!;
        int version = picture.version;
        Assert.True(picture.shapes.Count > 40);
        host.PressKey(KeyCode.F2);
        Assert.False(pmc.canvasMenu.activeSelf);
        host.PressKey(KeyCode.F2);
        Assert.True(map.isMapShown);
        host.Step(10);
        Assert.Equal(version, picture.version);

        // Keyboard: the first arrow lands on a spot of the map, Enter goes there.
        host.PressKey(KeyCode.DownArrow);
        Assert.Same(map.firstOnMap, UiFocus.focused);
        host.PressKey(KeyCode.Return);
        Assert.False(pmc.canvasMenu.activeSelf);
    }
}
