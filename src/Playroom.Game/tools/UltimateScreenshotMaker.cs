using System.Collections;
using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// A developer tool: photographs each template once under every light group and from every camera,
/// half a second apart, and saves each picture as "object_group_camera.png". It starts by itself
/// with its scene and needs no input.
/// </summary>
public sealed class UltimateScreenshotMaker : Behaviour
{
    /// <summary>Lights that are switched on together for a set of pictures; the first light names the group.</summary>
    public sealed class LightGroup : IEnumerable<Light2D>
    {
        public Light2D[] Lights = [];

        public Light2D this[int index]
        {
            get => Lights[index];
            set => Lights[index] = value;
        }

        public IEnumerator<Light2D> GetEnumerator() => ((IEnumerable<Light2D>)Lights).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public sealed class ScreenshotCamera
    {
        public ViewCamera Camera = null!;

        [Help("When ticked, this camera will be rotated towards the target")]
        public bool LookAtTarget;
    }

    [Header("Lights")]
    [Help("If empty, screenshots will be taken in the scene with lights as is.")]
    public LightGroup[] lightGroups = [];

    [Header("Cameras")]
    [Help("If empty, the main camera will be used by default")]
    public ScreenshotCamera[] cameras = [];

    [Help("When ticked, main and all (if any) cameras will be rotated towards the target.")]
    public bool allLookAtTarget = false;

    [Help("Offset is added to look at target position, which is the position of this object.")]
    public Vector3 targetOffset = new(0, 0, 0);

    [Header("Templates")]
    [Help("Select the templates you want to photograph and drop them onto this list.")]
    public Entity[] templates = [];

    [Header("Output")]
    [Help("When more than 1, a larger resolution screenshot will be produced. For example, passing 4 will make the screenshot be 4x4 larger than normal.")]
    public int scale = 1;

    [Hidden]
    public Entity[] pool = [];

    [Hidden]
    public string savePath = "";

    protected override void WhenStarted()
    {
        savePath = SaveFolderOf(Stage.Services.App.DataFolder);
        InitializePool();
        DisableAllLights();
        SetupCameras();
        StartRoutine(MainRoutine());
    }

    /// <summary>
    /// The data folder without any "Assets" in it. The log line glues the file name straight on, so the
    /// folder keeps (or gets) its closing separator to make that line a real path.
    /// </summary>
    public static string SaveFolderOf(string dataFolder)
    {
        var folder = dataFolder.Replace("Assets", "", StringComparison.Ordinal);
        return folder.Length == 0 || Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// Object names become file names. A separator, a control character or one that some file systems
    /// refuse becomes "_", the same on every system, so "../evil" stays one file inside the save folder
    /// and the log line names the file that was written.
    /// </summary>
    public static string SafeFileName(string name) =>
        string.Create(name.Length, name, (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                var c = source[i];
                span[i] = c < ' ' || "/\\<>:\"|?*".Contains(c) ? '_' : c;
            }
        });

    private void InitializePool()
    {
        pool = new Entity[templates.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            pool[i] = Stage.Copy(templates[i], Entity.Position, Entity.Parent);
            pool[i].SetActive(false);
        }
    }

    private void DisableAllLights()
    {
        foreach (var group in lightGroups)
        {
            foreach (var light in group)
            {
                light.Entity.SetActive(false);
            }
        }
    }

    private void SetupCameras()
    {
        if (cameras.Length == 0)
        {
            var main = Stage.MainCamera
                ?? throw new InvalidOperationException("The screenshot maker has no cameras set and the scene has no main camera.");
            main.Entity.SetActive(true);
            cameras = [new ScreenshotCamera { Camera = main, LookAtTarget = allLookAtTarget }];
        }

        var target = Entity.Position + new Vector2(targetOffset.X, targetOffset.Y);
        foreach (var c in cameras)
        {
            if (c.LookAtTarget || allLookAtTarget)
            {
                c.Camera.LookAt(target);
            }
        }
    }

    private IEnumerator<Wait?> MainRoutine()
    {
        foreach (var copy in pool)
        {
            copy.SetActive(true);
            if (lightGroups.Length == 0)
            {
                foreach (var wait in FromEveryCamera(copy, ""))
                {
                    yield return wait;
                }
            }
            else
            {
                foreach (var group in lightGroups)
                {
                    foreach (var light in group)
                    {
                        light.Entity.SetActive(true);
                    }
                    foreach (var wait in FromEveryCamera(copy, group[0].Entity.Name))
                    {
                        yield return wait;
                    }
                    foreach (var light in group)
                    {
                        light.Entity.SetActive(false);
                    }
                }
            }
            copy.SetActive(false);
        }
    }

    private IEnumerable<Wait?> FromEveryCamera(Entity target, string lightGroupName)
    {
        // A single camera stays as the scene set it; with several, each is on only for its own picture.
        var switching = cameras.Length > 1;
        foreach (var c in cameras)
        {
            if (switching)
            {
                c.Camera.Entity.SetActive(true);
            }
            SaveScreenshot(target, lightGroupName, c);
            yield return Wait.ForSeconds(0.5);
            if (switching)
            {
                c.Camera.Entity.SetActive(false);
            }
        }
    }

    private void SaveScreenshot(Entity target, string lightGroupName, ScreenshotCamera camera)
    {
        var fileName = SafeFileName(target.Name + "_" + lightGroupName + "_" + camera.Camera.Entity.Name + ".png");
        var capture = Stage.Services.Capture;
        capture.Folder = savePath;
        capture.Capture(fileName, scale);
        Log(savePath + fileName + " saved.");
    }
}
