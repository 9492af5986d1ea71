using System.Globalization;
using Brigade.Server.Protocol;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    /// <summary>The tutorial scene a client keeps: -1 and 37 for a tutorial that is over, 0 to 36 on the way.</summary>
    private Task<string> SaveTutorial(PlayerLink link, string body, CancellationToken ct)
    {
        if (!int.TryParse(body, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var scene) || scene is < -1 or > 37)
            return Task.FromResult("ERROR");
        return ChangeAsync(link, p =>
        {
            p.User.tutorialScene = scene;
            return "OK";
        }, ct);
    }
}
