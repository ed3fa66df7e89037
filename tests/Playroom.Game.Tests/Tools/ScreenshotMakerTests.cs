/*
 * Runs UltimateScreenshotMaker in a scene of its own and checks which files it asks for, at what
 * time, and what is switched on for each picture. Start builds the scene, puts a StateProbe in
 * front of the host's recording capture and loads the scene; the tool takes its first picture
 * during that load. Each test fills in cameras, light groups and templates in the setup callback,
 * advances time if more pictures are due, and reads the outcome through the Rig. File names join
 * the template, light and camera names with underscores.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Tools;

public class ScreenshotMakerTests
{
    private const string DataFolder = "/home/child/.local/share/Playroom/";

    /// <summary>Notes which of the watched things (by name) are on at the moment of each capture.</summary>
    private sealed class StateProbe(IScreenCapture inner, Stage stage) : IScreenCapture
    {
        public List<string> Watched { get; } = new();
        public List<string> States { get; } = new();

        /// <summary>
        /// Passes straight through, so a folder set by the tool ends up in the inner capture, where
        /// the save folder test reads it.
        /// </summary>
        public string Folder
        {
            get => inner.Folder;
            set => inner.Folder = value;
        }

        public string Capture(string fileName, int factor)
        {
            // Notes the state before passing the call on, so each entry shows the scene as it
            // stood when the picture was asked for.
            States.Add(Describe());
            return inner.Capture(fileName, factor);
        }

        /// <summary>
        /// Writes the names in watched order with + for on and - for off, as in "X+ Cam1-". It
        /// reads the entity's own switch, not its parents'. A watched name must exist on the stage
        /// by then, or the lookup throws.
        /// </summary>
        public string Describe() => string.Join(" ", Watched.Select(n => n + (stage.Find(n)!.ActiveSelf ? "+" : "-")));
    }

    /// <summary>
    /// Holds what a test reads after the load. Files and Saved are worked out anew on each read, so
    /// they take in pictures made since the last look.
    /// </summary>
    private sealed class Rig
    {
        public required TestHost Host { get; init; }
        public required UltimateScreenshotMaker Tool { get; init; }
        public required StateProbe Probe { get; init; }
        public Stage Stage => Host.Stage;
        public List<string> Files => Host.Capture.Captures.Select(c => c.File).ToList();
        public List<string> Saved => Host.Log.Lines.Where(l => l.EndsWith(" saved.", StringComparison.Ordinal)).ToList();
    }

    /// <summary>A scene with the tool at (640, 360); the setup adds the things and settings of the case.</summary>
    private static Rig Start(Action<Stage, UltimateScreenshotMaker, StateProbe> setup, string dataFolder = DataFolder, Func<Stage, Entity>? stand = null)
    {
        // Both are filled in later because of the order of creation: the probe needs the finished
        // host, while the tool is made by the scene builder, which runs at the load. By then the
        // probe is set, so the setup can use it.
        UltimateScreenshotMaker? tool = null;
        StateProbe? probe = null;
        var host = new TestHost(new SceneTable().Add("maker", stage =>
        {
            var parent = stand?.Invoke(stage);
            // Under a parent the place is relative: a stand at (100, 50) puts the tool at (120,
            // 80).
            tool = stage.Create("maker", parent, parent == null ? new Vector2(640, 360) : new Vector2(20, 30)).Add(new UltimateScreenshotMaker());
            setup(stage, tool, probe!);
        }));
        probe = new StateProbe(host.Capture, host.Stage);
        // The probe and the data folder must be in place before the load, because the tool works
        // out its save path and takes its first picture during it.
        host.Services.Capture = probe;
        host.App.DataFolder = dataFolder;
        host.Load(0);
        return new Rig { Host = host, Tool = tool!, Probe = probe };
    }

    private static Entity Template(Stage stage, string name)
    {
        var t = stage.CreateTemplate(name);
        t.Add(new SpriteView { Backing = Rgba.White });
        return t;
    }

    private static ViewCamera Camera(Stage stage, string name, bool isMain = false, Vector2? at = null) =>
        stage.Create(name, null, at ?? new Vector2(640, 360)).Add(new ViewCamera { IsMain = isMain });

    private static Light2D Light(Stage stage, string name) => stage.Create(name).Add(new Light2D());

    private static UltimateScreenshotMaker.ScreenshotCamera Entry(ViewCamera camera, bool lookAt = false) =>
        new() { Camera = camera, LookAtTarget = lookAt };

    [Fact]
    public void With_no_templates_it_copies_nothing_and_captures_nothing()
    {
        var rig = Start((s, tool, _) =>
        {
            tool.cameras = [Entry(Camera(s, "Cam1")), Entry(Camera(s, "Cam2"))];
            tool.lightGroups = [new() { Lights = [Light(s, "Sun")] }];
        });
        rig.Host.Advance(3);

        Assert.Empty(rig.Host.Capture.Captures);
        Assert.Empty(rig.Saved);
        Assert.Empty(rig.Tool.pool);
        // No routine is left over, so the tool has ended its run and is not waiting for a template
        // to appear.
        Assert.Equal(0, rig.Stage.Routines.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_light_groups_each_camera_takes_its_picture_half_a_second_apart_and_is_on_only_for_it(bool allLookAtTarget)
    {
        ViewCamera cam1 = null!, cam2 = null!;
        var rig = Start((s, tool, probe) =>
        {
            cam1 = Camera(s, "Cam1", at: new Vector2(100, 100));
            cam2 = Camera(s, "Cam2", at: new Vector2(900, 500));
            // The scene leaves the cameras off; the tool switches each on for its picture.
            cam2.Entity.SetActive(false);
            // The first camera asks to turn by itself and the second does not, so the flag of the
            // theory shows up in the second camera's target alone.
            tool.cameras = [Entry(cam1, lookAt: true), Entry(cam2)];
            tool.templates = [Template(s, "X")];
            // Added to the tool's place, this gives (640 + 10, 360 - 20) = (650, 340); the third
            // number plays no part in the flat target.
            tool.targetOffset = new Vector3(10, -20, 5);
            tool.allLookAtTarget = allLookAtTarget;
            tool.scale = 3;
            probe.Watched.AddRange(["X", "Cam1", "Cam2"]);
        });

        // The first picture is asked for during the start itself.
        Assert.Single(rig.Host.Capture.Captures);
        rig.Host.Advance(2);

        // With no light group the middle part of the name is empty, which leaves two underscores
        // in a row.
        Assert.Equal(["X__Cam1.png", "X__Cam2.png"], rig.Files);
        var times = rig.Host.Capture.Captures.Select(c => c.Time).ToList();
        Assert.Equal(0.5, times[1] - times[0], 6);
        Assert.All(rig.Host.Capture.Captures, c => Assert.Equal(3, c.Factor));
        Assert.Equal(["X+ Cam1+ Cam2-", "X+ Cam1- Cam2+"], rig.Probe.States);
        Assert.Equal("X- Cam1- Cam2-", rig.Probe.Describe());

        // An entry turns to the target (the tool's place plus the offset) when it asks or when all do.
        Assert.Equal(new Vector2(650, 340), cam1.LookTarget);
        Assert.Equal(allLookAtTarget ? new Vector2(650, 340) : null, cam2.LookTarget);
    }

    [Fact]
    public void A_light_group_is_named_by_its_first_light_and_is_on_only_for_its_own_pictures()
    {
        Entity stand = null!;
        var rig = Start((s, tool, probe) =>
        {
            // Sun and Sky share a group to show that the second light lends no name to the file;
            // Lamp belongs to no group, to show that the tool leaves it alone.
            var sun = Light(s, "Sun");
            var sky = Light(s, "Sky");
            var moon = Light(s, "Moon");
            var lamp = Light(s, "Lamp");
            tool.lightGroups = [new() { Lights = [sun, sky] }, new() { Lights = [moon] }];
            tool.cameras = [Entry(Camera(s, "Cam1"))];
            tool.templates = [Template(s, "X"), Template(s, "Y")];
            probe.Watched.AddRange(["Sun", "Sky", "Moon", "Lamp", "Cam1"]);
        }, stand: s => stand = s.Create("stand", null, new Vector2(100, 50)));
        rig.Host.Advance(3);

        // Templates form the outer loop and light groups the inner one: two templates times two
        // groups times one camera makes four pictures, with both X pictures before the first Y.
        Assert.Equal(["X_Sun_Cam1.png", "X_Moon_Cam1.png", "Y_Sun_Cam1.png", "Y_Moon_Cam1.png"], rig.Files);
        // A lone camera is never switched; a light outside the groups stays as the scene set it.
        Assert.Equal(
            ["Sun+ Sky+ Moon- Lamp+ Cam1+", "Sun- Sky- Moon+ Lamp+ Cam1+", "Sun+ Sky+ Moon- Lamp+ Cam1+", "Sun- Sky- Moon+ Lamp+ Cam1+"],
            rig.Probe.States);
        Assert.Equal("Sun- Sky- Moon- Lamp+ Cam1+", rig.Probe.Describe());

        // One copy per template, in order, placed where the tool stands, beside it under its parent, and off when done.
        Assert.Equal(["X", "Y"], rig.Tool.pool.Select(p => p.Name));
        Assert.All(rig.Tool.pool, p =>
        {
            Assert.Same(stand, p.Parent);
            Assert.Equal(new Vector2(120, 80), p.Position);
            Assert.False(p.ActiveSelf);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_cameras_the_main_camera_takes_every_picture_and_turns_only_when_all_look_at_the_target(bool allLookAtTarget)
    {
        ViewCamera main = null!, other = null!;
        var rig = Start((s, tool, _) =>
        {
            // Other is made before Main and stands at the same place, so the choice of Main must
            // rest on IsMain and not on position or order of creation.
            other = Camera(s, "Other", at: new Vector2(0, 0));
            main = Camera(s, "Main", isMain: true, at: new Vector2(0, 0));
            tool.templates = [Template(s, "X"), Template(s, "Y")];
            tool.allLookAtTarget = allLookAtTarget;
        });
        rig.Host.Advance(2);

        Assert.Equal(["X__Main.png", "Y__Main.png"], rig.Files);
        // The empty camera list gains a single entry for the main camera, and that entry takes its
        // look flag from allLookAtTarget.
        var entry = Assert.Single(rig.Tool.cameras);
        Assert.Same(main, entry.Camera);
        Assert.Equal(allLookAtTarget, entry.LookAtTarget);
        Assert.True(main.Entity.ActiveSelf);
        Assert.Equal(allLookAtTarget ? new Vector2(640, 360) : null, main.LookTarget);
        Assert.Null(other.LookTarget);
    }

    /// <summary>
    /// Each "Assets" is cut out wherever it stands, which can leave double slashes:
    /// "/srv/Assets/games/Assets/" becomes "/srv//games//". The match minds upper and lower case,
    /// so "assets" stays, and a closing slash is added where the result lacks one.
    /// </summary>
    [Theory]
    [InlineData("/home/child/Project/Assets", "/home/child/Project/")]
    [InlineData("/srv/Assets/games/Assets/", "/srv//games//")]
    [InlineData("/home/child/.local/share/Playroom/", "/home/child/.local/share/Playroom/")]
    [InlineData("/home/child/.local/share/assets", "/home/child/.local/share/assets/")]
    public void The_save_folder_is_the_data_folder_without_Assets_and_the_log_names_where_each_file_went(string dataFolder, string expected)
    {
        var rig = Start((s, tool, _) =>
        {
            tool.cameras = [Entry(Camera(s, "Cam1"))];
            tool.templates = [Template(s, "X")];
        }, dataFolder);

        // No time is advanced here: the path, the one picture and its log line are all there as
        // soon as the scene has loaded.
        Assert.Equal(expected, rig.Tool.savePath);
        // The capture writes into the folder that the log line names.
        Assert.Equal(expected, rig.Host.Capture.Folder);
        var written = Path.Combine(rig.Host.Capture.Folder, rig.Files.Single());
        // The one log line is compared with two spellings of the path, one built from the expected
        // folder and one from the folder the capture really holds, so the two cannot drift apart.
        Assert.Equal([expected + "X__Cam1.png saved.", written + " saved."], [rig.Saved.Single(), rig.Saved.Single()]);
    }

    /// <summary>
    /// The cases cover forward and back slashes, a rooted path, a drive-like colon, a pipe and a
    /// name made of dots alone, in both the template and the camera name.
    /// </summary>
    [Theory]
    [InlineData("../evil", "a/b")]
    [InlineData("..\\..\\evil", "..")]
    [InlineData("/etc/passwd", "c\\d/../e")]
    [InlineData("C:evil", "cam|1")]
    public void A_name_with_separators_or_dots_stays_one_file_in_the_save_folder(string objectName, string cameraName)
    {
        var rig = Start((s, tool, _) =>
        {
            tool.cameras = [Entry(Camera(s, cameraName))];
            // The light's name climbs upward as well, so all three parts of the file name are put
            // to the test at once.
            tool.lightGroups = [new() { Lights = [Light(s, "../up")] }];
            tool.templates = [Template(s, objectName)];
        });

        var file = rig.Files.Single();
        Assert.DoesNotContain(file, c => c is '/' or '\\' or ':' or '|');
        Assert.EndsWith(".png", file, StringComparison.Ordinal);
        // Resolves the path before comparing, so a ".." that still worked as a step up would
        // change the directory and fail. The data folder loses its closing slash first, because
        // GetDirectoryName returns none.
        var full = Path.GetFullPath(Path.Combine(rig.Tool.savePath, file));
        Assert.Equal(Path.TrimEndingDirectorySeparator(DataFolder), Path.GetDirectoryName(full));
        Assert.Equal(rig.Tool.savePath + file + " saved.", rig.Saved.Single());
    }
}
