namespace Brigade.Client.Tests.Net;

/// <summary>The packet client and the request channel are process-wide; their tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetCollection
{
    public const string Name = "Server link";
}
