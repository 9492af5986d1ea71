using GameModel;

namespace Brigade.Server.Tests.Net;

/// <summary>The tutorial scene a client keeps on the server: taken within its range, refused outside it, and given back with the record.</summary>
public sealed class TutorialSceneTests
{
    [Theory]
    [InlineData("1", "OK", 1)]
    [InlineData("20", "OK", 20)]
    [InlineData("37", "OK", 37)]
    [InlineData("-1", "OK", -1)]
    [InlineData("38", "ERROR", 0)]
    [InlineData("-2", "ERROR", 0)]
    [InlineData("", "ERROR", 0)]
    [InlineData("7; drop", "ERROR", 0)]
    [InlineData("99999999999", "ERROR", 0)]
    public async Task The_scene_is_kept_within_the_tutorial_and_comes_back_with_the_record(string body, string reply, int kept)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-tutorial-scene");
        Assert.Equal(0, ServerFixture.Read<User>(await client.AskAsync("hello")).tutorialScene);

        Assert.Equal(reply, await client.AskAsync("saveTutorial", body));
        Assert.Equal(kept, ServerFixture.Read<User>(await client.AskAsync("hello")).tutorialScene);
        // Another installation of the same player reads it too.
        await using var again = await server.ConnectAsync("device-tutorial-scene");
        Assert.Equal(kept, ServerFixture.Read<User>(await again.AskAsync("hello")).tutorialScene);
    }
}
