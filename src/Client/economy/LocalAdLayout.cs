using System.Numerics;
using Brigade.Engine;

/// <summary>The advertisement film's screen: the three nations marching under a spinning gold coin, a progress bar and the close control.</summary>
public static class LocalAdLayout
{
    public const string RootName = "LocalAd";

    public static LocalAdPlayer Build(float duration)
    {
        var ui = Ui.Canvas(RootName);
        var root = ui.Root;
        var back = ui.Backdrop(root, BattleArt.AdBackground);
        back.RaycastTarget = true;
        var player = root.AddComponent<LocalAdPlayer>();
        player.duration = duration;

        var banner = ui.Object(root, "Banner", (900, 420), (0, 120));
        ui.Image(banner, BattleArt.AdBanner, (900, 420), name: "BannerArt");
        player.banner = banner.Transform;
        player.coin = ui.Image(root, Theme.Gold64, (220, 220), (0, 150), name: "Coin").Transform;

        var marchers = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var flag = ui.Image(root, CardArt.Flags[i % 3], (120, 90), (-900 + i * 360, -250), name: $"Marcher{i}");
            marchers.Add(flag.Transform);
        }
        player.marchers = [.. marchers];

        player.progress = ui.ProgressBar(root, (0, -440), 1200, 0, "Progress");
        // Held to the top right corner: on screens narrower than 16:9 a fixed place would be cut off.
        var close = ui.IconButton(root, Theme.Close, (0, 0), 84, player.Close, "CloseButton", tooltip: "Закрыть");
        close.Transform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        close.Transform.AnchoredPosition = new Vector2(-80, -80);
        root.Transform.SetAsLastSibling();
        return player;
    }
}
