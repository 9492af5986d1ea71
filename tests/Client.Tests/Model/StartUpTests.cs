/*
 * Checks how GameManager starts up and manages its model and sound, using a headless engine host
 * and a scripted game server. Each test scripts the server with Serve, which also points the
 * request channel at it, before calling GameManager.Install. Where the reply matters, the test
 * then steps frames until initComplite holds and compares the model with what the script sent. The
 * host and the model share World's folder, so a test can plant a model file before Install or
 * inspect it afterwards.
 */
using Brigade.Client.Tests.Harness;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class StartUpTests : ServerLink
{
    readonly HeadlessHost _host;

    /// <summary>
    /// The base class creates World before this body runs, so its folder is ready for the host. Two
    /// scenes are registered so that a test can leave the one start-up began in.
    /// </summary>
    public StartUpTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = World.Folder, Draw = false });
        _host.Register("First", 0, () => new SceneObject("FirstRoot"));
        _host.Register("Second", 1, () => new SceneObject("SecondRoot"));
        _host.Load("First");
    }

    /// <summary>
    /// The base Dispose calls this first, so the manager is forgotten and the host is gone before
    /// the channel is reset and the servers stop.
    /// </summary>
    protected override void Cleanup()
    {
        GameManager.Forget();
        _host.Dispose();
    }

    /// <summary>
    /// Replies arrive from a server thread, so the number of frames start-up takes is not fixed;
    /// this steps until the condition holds.
    /// </summary>
    void StepUntil(Func<bool> done) => Waiting.Until(done, "start-up", () => _host.Step());

    [Fact]
    public void First_launch_writes_the_defaults_before_asking_for_the_player_and_announces_the_installation()
    {
        var fileBeforeHello = false;
        var server = Serve((name, _) =>
        {
            // The script is not called for "connect", so this samples the disk while "hello" is
            // being answered, before the client can have the reply.
            fileBeforeHello = File.Exists(World.ModelPath);
            return """{"gold":12,"exp":5}""";
        });

        var manager = GameManager.Install(World.Services);
        // No frame has been stepped since Install, so start-up cannot have finished yet.
        Assert.False(manager.initComplite);
        StepUntil(() => manager.initComplite);

        var installation = DeviceIdentity.Get(World.Folder);
        Assert.True(fileBeforeHello);
        // Received keeps the order of arrival: "connect" comes first and carries the
        // installation's identifier, then "hello" with an empty body.
        Assert.Equal([("connect", installation), ("hello", "")], server.Received);
        Assert.Equal((12, 0, installation), (manager.model.user!.gold, manager.model.tutorialScene, manager.model.deviceID));
        Assert.Same(manager, GameManager.Instance);
    }

    [Fact]
    public void A_player_record_with_negative_experience_finishes_the_tutorial()
    {
        Serve((_, _) => """{"exp":-1}""");
        var manager = GameManager.Install(World.Services);
        StepUntil(() => manager.initComplite);
        Assert.Equal(GameModel.Model.TUTORIAL_FINISHED, manager.model.tutorialScene);
    }

    [Fact]
    public void A_kept_model_is_restored_without_its_password_and_with_the_installations_identifier()
    {
        var kept = World.NewModel(new User { login = "a@b.c", pass = "pw", gold = 3 });
        kept.tutorialScene = 5;
        kept.saveModel();
        Serve((_, _) => """{"login":"a@b.c","gold":4}""");

        var manager = GameManager.Install(World.Services);
        // Checked before any frame is stepped, so these values come from the file and from
        // Install, not from the server: scene 5 survives, while the password "pw" comes back
        // empty.
        Assert.Equal((5, "", DeviceIdentity.Get(World.Folder)), (manager.model.tutorialScene, manager.model.user!.pass, manager.model.deviceID));
        StepUntil(() => manager.initComplite);
        // The saved gold was 3, so 4 can only come from the reply.
        Assert.Equal(4, manager.model.user!.gold);
    }

    [Fact]
    public void In_the_preloaders_test_mode_the_model_file_is_not_read()
    {
        var kept = World.NewModel();
        kept.tutorialScene = 5;
        kept.saveModel();
        // Has to be set before Install, which is where the model file would be read. The file
        // holds scene 5, so a result of 0 shows that it was passed over.
        World.TestMode = true;
        Serve((_, _) => "{}");

        var manager = GameManager.Install(World.Services);
        Assert.Equal(0, manager.model.tutorialScene);
    }

    [Fact]
    public void A_damaged_model_file_is_kept_aside_and_start_up_goes_on_with_a_fresh_model()
    {
        File.WriteAllText(World.ModelPath, "{\"tutorialScene\":");
        Serve((_, _) => """{"gold":1}""");

        var manager = GameManager.Install(World.Services);
        StepUntil(() => manager.initComplite);

        // Assert.Single returns the only file matching the pattern, so this checks both that one
        // copy was set aside and that its text is unchanged.
        Assert.Equal("{\"tutorialScene\":", File.ReadAllText(Assert.Single(Directory.GetFiles(World.Folder, "model.json.broken-*"))));
        Assert.NotNull(ModelFile.Read(World.Services));
        Assert.Equal(1, manager.model.user!.gold);
    }

    [Fact]
    public void Start_up_goes_on_when_the_scene_it_began_in_is_left()
    {
        using var release = new ManualResetEventSlim();
        Serve((_, _) =>
        {
            // Holds the reply on the server's thread until the scene has changed. The ten-second
            // limit lets that thread go on even if the test fails before it sets the event.
            release.Wait(TimeSpan.FromSeconds(10));
            return """{"gold":9}""";
        });
        var manager = GameManager.Install(World.Services);
        _host.Step(3);
        // The request is still unanswered here, so its routine has to outlive the scene "First" to
        // receive the gold.
        _host.Load("Second");
        _host.Step(3);
        release.Set();
        StepUntil(() => manager.initComplite);
        Assert.Equal(9, manager.model.user!.gold);
        Assert.True(manager.initer);
    }

    [Fact]
    public void Loading_the_model_again_replaces_it_and_clears_what_lives_only_in_memory()
    {
        Serve((_, _) => """{"gold":21}""");
        var manager = GameManager.Install(World.Services);
        StepUntil(() => manager.initComplite);
        var first = manager.model;
        // These three values are set only in memory. After the save and load they are back to
        // false, null and an empty map, while gold 21 returns through the file.
        first.syncronized = true;
        first.rules.campaigns = [];
        first.langData[1] = "Yes";
        // As the home scene does when it starts: write the model, then read it back.
        manager.saveModel();
        manager.loadModel();

        Assert.NotSame(first, manager.model);
        Assert.Equal((21, false, null, 0), (manager.model.user!.gold, manager.model.syncronized, manager.model.rules.campaigns, manager.model.langData.Count));
        Assert.Equal(DeviceIdentity.Get(World.Folder), manager.model.deviceID);
    }

    [Fact]
    public void There_is_no_android_identifier_on_this_platform()
    {
        Serve((_, _) => "{}");
        var manager = GameManager.Install(World.Services);
        Assert.Throws<PlatformNotSupportedException>(() => manager.getAndroidID());
    }

    [Fact]
    public void Sounds_are_played_on_the_first_source_given_which_outlives_its_screen()
    {
        Serve((_, _) => "{}");
        var manager = GameManager.Install(World.Services);
        var screen = new SceneObject("Screen");
        var source = new SceneObject("Speaker", screen).AddComponent<AudioSource>();
        var clip = AudioClip.FromSamples("click", new float[4410], 44100);

        // Without a clip the call does not adopt the source either, so the next call is still the
        // first to supply one.
        manager.PlaySound(source, null);
        Assert.Null(manager.audioSource);
        manager.PlaySound(source, clip);
        Assert.Same(source, manager.audioSource);
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying);
        // The source has been detached from "Screen", which is why loading the next scene destroys
        // the screen but not the speaker.
        Assert.Null(source.Transform.Parent);

        _host.Load("Second");
        _host.Step();
        // An engine object converts to true while it is alive and to false once destroyed.
        Assert.True(source);
        Assert.False(screen);
        manager.SoundOff();
        Assert.Equal(0f, source.Volume);
        manager.SoundOn();
        Assert.Equal(1f, source.Volume);
        manager.StopSound();
        Assert.False(source.IsPlaying);
    }
}
