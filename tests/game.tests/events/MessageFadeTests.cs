/*
 * Checks timed messages, the canvas toggle and the screen fade in steps of 0.02 s on a headless
 * host. Message tests feed the display built in the constructor through Receive_Text; Watch steps
 * the frames and collects the text seen at full strength, and Held turns those samples into
 * seconds. What a new message does depends on the phase it meets: it cuts a hold short but lets a
 * fade-out finish. Fade tests build a separate object with Fade and compare image alpha with audio
 * gain.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Events;

public class MessageFadeTests : IDisposable
{
    /// <summary>
    /// Converts seconds to frames and back, so it has to equal the time that one host.Step
    /// advances.
    /// </summary>
    private const float Frame = 0.02f;

    private readonly HeadlessHost host = new();
    private readonly Text text;
    private readonly UI_Text_Control_CS display;

    public MessageFadeTests()
    {
        host.Engine.BeginBuild();
        var go = host.Engine.CreateObject("Message");
        go.AddComponent<Canvas>();
        text = go.AddComponent<Text>();
        // Any non-empty text will do; it proves that the display clears the widget before the
        // first message.
        text.Value = "placeholder";
        display = go.AddComponent<UI_Text_Control_CS>();
        host.Engine.EndBuild();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Steps frame by frame and notes, per frame, the text on screen while it is fully shown.</summary>
    private List<string> Watch(float seconds, Action<int>? atFrame = null)
    {
        var shown = new List<string>();
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            // Called before the step, so a message sent from here is already waiting when that
            // frame runs.
            atFrame?.Invoke(i);
            host.Step();
            // Is_Displaying is tested first because Current is only read while a message is up.
            // The limit is the message's own alpha, so one of alpha 0.5 counts as fully shown at
            // 0.5.
            if (display.Is_Displaying && text.Color.A >= display.Current!.textColor.A) shown.Add(text.Value);
        }
        return shown;
    }

    /// <summary>
    /// Counts samples, not one unbroken stretch: 50 matching frames make 1 s.
    /// </summary>
    private static float Held(List<string> shown, string message) => shown.Count(s => s == message) * Frame;

    [Fact]
    public void The_text_is_cleared_before_the_first_frame_and_a_message_fades_in_to_its_own_alpha()
    {
        Assert.Equal("", text.Value);
        display.Receive_Text("Half", new Color(1f, 0f, 0f, 0.5f), 1f);
        // Half of the one-second fade-in gives half of the message's alpha, 0.25.
        Watch(0.5f);
        Assert.InRange(text.Color.A, 0.2f, 0.3f);
        var shown = Watch(1f);
        // At 1.5 s the message is in its hold, which runs from 1 s to 2 s. The -1 forces a failure
        // if it was never fully shown.
        Assert.Equal(0.5f, shown.Count > 0 ? text.Color.A : -1f, 3);
        Watch(3f);
        Assert.Equal(0f, text.Color.A);
        Assert.False(display.Is_Displaying);
    }

    [Fact]
    public void Two_messages_in_one_frame_are_both_held_for_their_full_time_in_arrival_order()
    {
        display.Receive_Text("First", Color.White, 2f);
        display.Receive_Text("Second", Color.White, 3f);
        // Holds of 2 s and 3 s plus four one-second fades come to 9 s, so 12 s covers both
        // messages.
        var shown = Watch(12f);
        Assert.Equal(["First", "Second"], shown.Distinct());
        Assert.InRange(Held(shown, "First"), 1.9f, 2.1f);
        Assert.InRange(Held(shown, "Second"), 2.9f, 3.1f);
    }

    [Fact]
    public void A_message_during_a_hold_cuts_it_short_and_is_held_its_own_full_time()
    {
        display.Receive_Text("First", Color.White, 5f);
        // One second of fading in, then one second held, then the next message arrives.
        var shown = Watch(12f, i => { if (i == 100) display.Receive_Text("Second", Color.White, 2f); });
        Assert.InRange(Held(shown, "First"), 0.9f, 1.1f);
        Assert.InRange(Held(shown, "Second"), 1.9f, 2.1f);
    }

    [Fact]
    public void A_message_during_a_fade_out_lets_it_finish_then_is_shown_without_a_hold()
    {
        // Frame 125 is 2.5 s, halfway through the fade-out. The second message asks for 4 s, yet
        // may be at full strength for two frames at most.
        display.Receive_Text("First", Color.White, 1f);
        // Fading out from 2 s to 3 s.
        var shown = Watch(10f, i => { if (i == 125) display.Receive_Text("Second", Color.White, 4f); });
        Assert.InRange(Held(shown, "First"), 0.9f, 1.1f);
        Assert.InRange(Held(shown, "Second"), 0f, 0.05f);
        Assert.False(display.Is_Displaying);
    }

    [Fact]
    public void The_canvas_key_pressed_twice_and_the_button_restore_the_initial_state()
    {
        var canvas = host.Engine.CreateObject("Hud").AddComponent<Canvas>();
        var toggle = canvas.GameObject.AddComponent<UI_Canvas_Control_CS>();
        host.Step();
        foreach (bool expected in new[] { false, true })
        {
            // The device is attached for one frame and then taken away, so each round is a single
            // press: the first hides the canvas, the second shows it.
            host.Engine.Input.Device = new RegistryTests.PressOnce(General_Settings_CS.Switch_Canvas_Key);
            host.Step();
            host.Engine.Input.Device = null;
            host.Step();
            Assert.Equal(expected, canvas.Enabled);
        }
        toggle.Button_Push();
        Assert.False(canvas.Enabled);
        toggle.Button_Push();
        Assert.True(canvas.Enabled);
    }

    /// <summary>
    /// Returns before any frame has run, so the caller can still set the time scale or volume that
    /// the fade starts under.
    /// </summary>
    private Fade_Control_CS Fade()
    {
        host.Engine.BeginBuild();
        var go = host.Engine.CreateObject("Fade");
        go.AddComponent<Canvas>();
        go.AddComponent<Image>().Color = Color.Black;
        var fade = go.AddComponent<Fade_Control_CS>();
        host.Engine.EndBuild();
        return fade;
    }

    [Fact]
    public void A_fade_takes_one_real_second_at_time_scale_0_and_a_fade_out_ends_fully_dark_and_silent()
    {
        var fade = Fade();
        var image = fade.GetComponent<Image>()!;
        // Game time stands still from here on, so the fade can only progress on real time.
        host.Engine.Time.TimeScale = 0f;
        host.Step();
        Assert.InRange(image.Color.A, 0.95f, 1f);
        host.Run(0.5f);
        Assert.InRange(host.Engine.Audio.Fade, 0.45f, 0.55f);
        // Brings the total to 1.06 s, just past the one-second fade, so the end values are exact
        // and need no range.
        host.Run(0.54f);
        Assert.Equal((0f, 1f), (image.Color.A, host.Engine.Audio.Fade));

        fade.StartCoroutine("Fade_Out");
        host.Run(0.5f);
        Assert.InRange(image.Color.A, 0.45f, 0.55f);
        host.Run(0.54f);
        Assert.Equal((1f, 0f), (image.Color.A, host.Engine.Audio.Fade));

        // The next scene must not open silent.
        host.Engine.Destroy(fade.GameObject);
        host.Step();
        Assert.Equal(1f, host.Engine.Audio.Fade);
    }

    /// <summary>The player's volume as the game sets it at start, then a fade in, a fade out and the scene's end.</summary>
    [Theory]
    [InlineData(null, 100, 1f)]
    [InlineData(null, 30, 0.3f)]
    [InlineData(null, 0, 0f)]
    [InlineData("FALSE", 100, 0f)]
    public void A_fade_multiplies_the_players_volume_and_never_replaces_it(string? sound, int percent, float volume)
    {
        var prefs = host.Engine.Preferences;
        prefs.SetInt(PlayerSettings.VolumeKey, percent);
        if (sound != null) prefs.SetString(PlayerSettings.SoundKey, sound);
        host.Engine.Audio.Volume = PlayerSettings.ListenerVolume(prefs);
        var audio = host.Engine.Audio;
        var fade = Fade();
        host.Run(0.5f);
        // Halfway through, the gain is about half the player's volume: for 30 percent, between
        // 0.135 and 0.165. At volume 0 both bounds are 0.
        Assert.InRange(audio.MasterGain, volume * 0.45f, volume * 0.55f);
        host.Run(0.6f);
        Assert.Equal((volume, volume), (audio.MasterGain, audio.Volume));

        fade.StartCoroutine("Fade_Out");
        host.Run(1.1f);
        // The fade silences the product only; the player's own volume keeps its value, so it can
        // return once the fade is destroyed.
        Assert.Equal((0f, volume), (audio.MasterGain, audio.Volume));
        host.Engine.Destroy(fade.GameObject);
        host.Step();
        Assert.Equal(volume, audio.MasterGain);
    }
}
