using Brigade.Server.Protocol;
using Brigade.Server.Storage;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    /// <summary>A request's place in the map: its group, and its handler, open or for administrators.</summary>
    private sealed record Route(RequestGroup Group, Handler? Open, AdminHandler? Guarded, string Refusal);

    /// <summary>
    /// The requests of one feature that share who may ask them; each feature maps its own names through its
    /// groups. The administrator's role is checked once for a whole administrators' group, by the dispatcher,
    /// before any handler of the group runs: none of them can be reached around the check.
    /// </summary>
    private sealed class RequestGroup(GameService service, string feature, bool administrators)
    {
        public string Feature => feature;

        public bool Administrators => administrators;

        public void On(string name, Handler handler) => service._exact.Add(name, Open(handler));

        /// <summary>A request whose name is this prefix followed by an argument, as "getUser/" + id.</summary>
        public void OnPrefix(string prefix, Handler handler) => service._prefixed.Add(prefix, Open(handler));

        /// <summary>An administrator request: anyone else gets <paramref name="refusal"/> and nothing is read or changed.</summary>
        public void On(string name, string refusal, AdminHandler handler) => service._exact.Add(name, Guarded(refusal, handler));

        public void OnPrefix(string prefix, string refusal, AdminHandler handler) => service._prefixed.Add(prefix, Guarded(refusal, handler));

        private Route Open(Handler handler) => administrators
            ? throw new InvalidOperationException($"{feature}: a request of the administrators' group needs the refusal others get")
            : new Route(this, handler, null, "");

        private Route Guarded(string refusal, AdminHandler handler) => administrators
            ? new Route(this, null, handler, refusal)
            : throw new InvalidOperationException($"{feature}: an administrator request belongs to the administrators' group");
    }

    private RequestGroup Players(string feature) => new(this, feature, administrators: false);

    private RequestGroup Administrators(string feature) => new(this, feature, administrators: true);

    /// <summary>Runs the route's handler; for an administrators' group only once the link's account holds the role.</summary>
    private async Task<string> RunAsync(Route route, PlayerLink link, string body, CancellationToken ct)
    {
        if (route.Open is { } open)
            return await open(link, body, ct).ConfigureAwait(false);
        return await AdminAsync(link, ct).ConfigureAwait(false) is PlayerRecord admin
            ? await route.Guarded!(link, admin, body, ct).ConfigureAwait(false)
            : route.Refusal;
    }

    /// <summary>Every request name (prefixes end in "/") with its feature and whether only administrators are answered.</summary>
    internal IEnumerable<(string Name, string Feature, bool Administrators)> RequestMap =>
        _exact.Concat(_prefixed).Select(r => (r.Key, r.Value.Group.Feature, r.Value.Group.Administrators));
}
