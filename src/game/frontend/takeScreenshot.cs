using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// Saves a screen capture as "Screenshot" + number + ".png" in the game's data folder each time G is
/// pressed. The number is the next one free there, so a capture never overwrites an earlier one,
/// from this scene or a past run.
/// </summary>
public class takeScreenshot : Component
{
    public const int Key = 103;

    [Designer("The number of the last capture.")]
    public int i;

    protected override void Update()
    {
        // One capture per press: held for a second, the key would otherwise write fifty files.
        if (!Input.GetKeyDown(Key)) return;
        // A headless or first run may not have made the data folder yet.
        Directory.CreateDirectory(Engine.DataDirectory);
        do i++;
        while (File.Exists(PathOf(i)));
        Engine.Application.CaptureScreenshot(PathOf(i));
        Log.Information("Screen = " + i.ToString(CultureInfo.InvariantCulture));
    }

    public string PathOf(int number) =>
        Path.Combine(Engine.DataDirectory, "Screenshot" + number.ToString(CultureInfo.InvariantCulture) + ".png");
}
