/*
 * Builds and repaints a stack of eight settings rows for whichever panel hosts it. Build lays the
 * rows out, wires every control to PlayerSettings or to a callback from the owner, and returns the
 * sheet holding the objects that change later. It sets no values, so Refresh has to run before the
 * sheet shows the real settings. From then on a control changes its setting first and then calls
 * the owner's refresh callback, and Refresh reads the settings back instead of trusting the
 * control. The sheet keeps no copy of any setting.
 */
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The rows of settings, as the settings popup and the pause menu both show them: the sound, music and screen-shake
/// switches, the music and sound volume sliders, full screen, the interface size and reduce motion. Each control
/// changes the setting through <see cref="PlayerSettings"/> while <c>allowed</c> says the owner takes input;
/// <see cref="Refresh"/> shows the settings as they stand.
/// </summary>
public sealed class SettingsSheet
{
    /// <summary>
    /// RowStep is the distance from one row's top to the next, so the gap between rows is 142 - 128
    /// = 14. Height and Build both rely on these numbers.
    /// </summary>
    public const float RowHeight = 128f, RowStep = 142f, Width = 820f;

    /// <summary>
    /// Each On/Off pair is the two faces of one switch, stacked in the same place; Refresh
    /// activates one according to the stored value.
    /// </summary>
    public required Image SoundIcon { get; init; }
    public required GameObject SoundOn { get; init; }
    public required GameObject SoundOff { get; init; }
    /// <summary>
    /// The Vibrate members belong to the row captioned SCREEN SHAKE and show the Haptic setting.
    /// </summary>
    public required Image VibrateIcon { get; init; }
    public required GameObject VibrateOn { get; init; }
    public required GameObject VibrateOff { get; init; }
    public required GameObject MusicOn { get; init; }
    public required GameObject MusicOff { get; init; }
    public required GameObject FullOn { get; init; }
    public required GameObject FullOff { get; init; }
    public required GameObject MotionOn { get; init; }
    public required GameObject MotionOff { get; init; }
    public required Slider MusicVolume { get; init; }
    public required Label MusicVolumeText { get; init; }
    public required Slider SoundVolume { get; init; }
    public required Label SoundVolumeText { get; init; }
    /// <summary>
    /// In the same order as PlayerSettings.InterfaceScales: Refresh finds each button's scale by
    /// its index.
    /// </summary>
    public required Button[] Sizes { get; init; }

    /// <summary>The first control, where the keys land when the sheet opens.</summary>
    public required Selectable First { get; init; }

    /// <summary>The rows' height in all, for sizing whatever holds them.</summary>
    public static float Height => 8 * RowStep - (RowStep - RowHeight);

    /// <summary>
    /// Builds the rows top-down under <paramref name="body"/>, from <paramref name="top"/> units below its top edge.
    /// <paramref name="onSound"/> and <paramref name="onVibrate"/> run the two original switches (the popup's own).
    /// </summary>
    public static SettingsSheet Build(Transform body, float top, Func<bool> allowed, Action onSound, Action onVibrate, Action refresh)
    {
        // Shared by the NextRow calls, each of which moves it on by RowStep, so the order of the
        // calls is the order on screen. With top = 0 the rows start at 0, 142, 284 and so on to
        // 994.
        var y = top;
        Transform NextRow(string name)
        {
            var row = UiFactory.CreatePanel(name, body, UiPalette.Button(Color.White) with { Lip = 6, ShadowOffset = 5, BorderWidth = 5, Radius = 32 }, new Vector2(Width, RowHeight));
            row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(Width, RowHeight));
            row.RaycastTarget = false;
            y += RowStep;
            return row.Transform;
        }
        // Asks allowed() at each press, not once while building, so a sheet whose owner stops
        // taking input ignores presses. The refresh comes after the action so that it reads the
        // new value. Only buttons are wired here; the sliders get their own listeners because
        // those need the slider's value.
        void Guarded(Selectable c, Action a)
        {
            switch (c)
            {
                case Button b: b.OnClick.AddListener(() => { if (allowed()) { a(); refresh(); } }); break;
            }
        }

        var soundRow = NextRow("Sound");
        var soundIcon = Named(soundRow, "SOUND", Icons.SoundOn);
        var (soundSwitch, soundOn, soundOff) = Switch(soundRow);
        Guarded(soundSwitch, onSound);

        var musicRow = NextRow("Music");
        // The returned icon is dropped: this picture stays the same whether music is on or off,
        // and Refresh passes no icon for the row.
        Named(musicRow, "MUSIC", Icons.SoundOn);
        var (musicSwitch, musicOn, musicOff) = Switch(musicRow);
        Guarded(musicSwitch, PlayerSettings.SwitchMusic);

        var (musicVolume, musicText) = VolumeRow(NextRow("Music Volume"), "MUSIC VOLUME");
        // The slider runs on fractions and the setting on whole percents, so 0.354 is stored as
        // 35. The refresh that follows can move the slider to the rounded value without calling
        // this listener again, because ShowVolume sets it without notifying.
        musicVolume.OnValueChanged.AddListener(v =>
        {
            if (!allowed()) return;
            PlayerSettings.SetMusicVolume((int)MathF.Round(v * 100));
            refresh();
        });
        var (soundVolume, soundText) = VolumeRow(NextRow("Sound Volume"), "SOUND VOLUME");
        soundVolume.OnValueChanged.AddListener(v =>
        {
            if (!allowed()) return;
            PlayerSettings.SetSoundVolume((int)MathF.Round(v * 100));
            refresh();
        });

        var shakeRow = NextRow("Screen Shake");
        var vibrateIcon = Named(shakeRow, "SCREEN SHAKE", Icons.VibrationOn);
        var (shakeSwitch, shakeOn, shakeOff) = Switch(shakeRow);
        Guarded(shakeSwitch, onVibrate);

        var fullRow = NextRow("Full Screen");
        Named(fullRow, "FULL SCREEN", null);
        var (fullSwitch, fullOn, fullOff) = Switch(fullRow);
        Guarded(fullSwitch, PlayerSettings.SwitchFullScreen);

        var sizeRow = NextRow("Interface Size");
        // A narrower name than the default 420 leaves room for the row of size buttons.
        Named(sizeRow, "INTERFACE SIZE", null, 330);
        var sizes = new Button[PlayerSettings.InterfaceScales.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            // Declared inside the loop so that each button's listener captures its own percentage.
            var percent = PlayerSettings.InterfaceScales[i];
            var b = PanelKit.Button(sizeRow, percent.ToString(CultureInfo.InvariantCulture) + "%", UiPalette.Blue, new Vector2(138, 92), null, 38);
            b.GameObject.Name = "Size " + percent.ToString(CultureInfo.InvariantCulture);
            // Counted back from the right end, so the last size sits at -20 and each earlier one
            // 146 further left. Three sizes would land at -312, -166 and -20, with gaps of 146 -
            // 136 = 10.
            b.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20 - (sizes.Length - 1 - i) * 146, -3), new Vector2(136, 92));
            Guarded(b, () => PlayerSettings.SetInterfaceScale(percent));
            sizes[i] = b;
        }

        var motionRow = NextRow("Reduce Motion");
        Named(motionRow, "REDUCE MOTION", null);
        var (motionSwitch, motionOn, motionOff) = Switch(motionRow);
        Guarded(motionSwitch, PlayerSettings.SwitchReduceMotion);

        // The two icons can't be null here, since Named returns a picture whenever it is given an
        // icon name, as both of those rows do.
        return new SettingsSheet
        {
            SoundIcon = soundIcon!, SoundOn = soundOn, SoundOff = soundOff,
            VibrateIcon = vibrateIcon!, VibrateOn = shakeOn, VibrateOff = shakeOff,
            MusicOn = musicOn, MusicOff = musicOff, FullOn = fullOn, FullOff = fullOff, MotionOn = motionOn, MotionOff = motionOff,
            MusicVolume = musicVolume, MusicVolumeText = musicText, SoundVolume = soundVolume, SoundVolumeText = soundText,
            Sizes = sizes, First = soundSwitch,
        };
    }

    /// <summary>Shows every setting as it stands (a stored value other than 0 or 1 shows neither switch state).</summary>
    public void Refresh()
    {
        var s = PlayerSettings.Current;
        // With no settings loaded the controls keep whatever they showed before.
        if (s is null) return;
        ShowState(SoundOn, SoundOff, SoundIcon, s.Sound, Icons.SoundOn, Icons.SoundOff);
        ShowState(VibrateOn, VibrateOff, VibrateIcon, s.Haptic, Icons.VibrationOn, Icons.VibrationOff);
        ShowState(MusicOn, MusicOff, null, s.Music, "", "");
        ShowState(MotionOn, MotionOff, null, s.ReduceMotion, "", "");
        // Full screen is read from the running application rather than from the stored settings;
        // with no engine running it shows as off.
        var full = Engine.Engine.Current?.Application.FullScreen == true ? 1 : 0;
        ShowState(FullOn, FullOff, null, full, "", "");
        ShowVolume(MusicVolume, MusicVolumeText, s.MusicVolume);
        ShowVolume(SoundVolume, SoundVolumeText, s.SoundVolume);
        var scale = PlayerSettings.InterfaceFactor;
        for (var i = 0; i < Sizes.Length; i++)
        {
            // Compared with a tolerance because both sides are floats. If the current factor
            // matches none of the offered scales, every button is grey.
            var chosen = MathF.Abs(PlayerSettings.InterfaceScales[i] / 100f - scale) < 0.001f;
            if (Sizes[i].GameObject.GetComponent<Image>() is { } face)
                face.Sprite = SpriteFactory.RoundedPanel(UiPalette.Button(chosen ? UiPalette.Green : Color.FromHex("#9AA6BF")));
        }
    }

    /// <summary>
    /// Slider and text both come from the same fraction, so they agree. Setting the slider without
    /// notifying keeps a repaint from counting as a change by the player, which would save and
    /// refresh again.
    /// </summary>
    static void ShowVolume(Slider slider, Label text, int percent)
    {
        var f = PlayerSettings.Fraction(percent);
        slider.SetValueWithoutNotify(f);
        text.Text = ((int)MathF.Round(f * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// A value of 1 shows the on face and 0 the off face. Any other value, such as 2, hides both
    /// and leaves the icon with its last picture. Null parts are skipped, so a row without an icon
    /// never has its icon names looked up.
    /// </summary>
    public static void ShowState(GameObject? on, GameObject? off, Image? icon, int value, string onIcon, string offIcon)
    {
        on?.SetActive(value == 1);
        off?.SetActive(value == 0);
        if (icon is not null && value is 0 or 1) icon.Sprite = Icons.Atlas.Get(value == 1 ? onIcon : offIcon);
    }

    /// <summary>The row's name, after its icon in a round well when it has one.</summary>
    static Image? Named(Transform row, string name, string? icon, float width = 420)
    {
        Image? pic = null;
        // The name starts 28 from the left edge, or at 132 when there is a well: 20 inset + 96
        // well + 16 gap.
        var x = 28f;
        if (icon is not null)
        {
            var well = UiFactory.CreateImage("Well", row, SpriteFactory.Circle(96, Color.FromHex("#DCE8FF"), UiPalette.Ink, 5), Color.White, new Vector2(96));
            well.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20, -3), new Vector2(96));
            well.RaycastTarget = false;
            pic = Icons.Create("Icon", well.Transform, icon, 76);
            x = 132f;
        }
        var label = UiFactory.CreateLabel("Name", row, name, 46, new Vector2(width, 90));
        label.Alignment = TextAnchor.MiddleLeft;
        label.BestFit = true;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, -5), new Vector2(width, 90));
        return pic;
    }

    /// <summary>An on/off switch at the row's right end.</summary>
    static (Button Button, GameObject On, GameObject Off) Switch(Transform row)
    {
        // The fully transparent image gives the button an area of its own to press; the faces
        // above it are not raycast targets, so switching between them leaves that area unchanged.
        var sw = UiFactory.CreateImage(row.GameObject.Name + " Switch", row, null, Color.Clear, new Vector2(200, 96));
        sw.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24, -3), new Vector2(200, 96));
        var button = sw.GameObject.AddComponent<Button>();
        var on = SwitchFace(sw.Transform, "On", UiPalette.Green, "ON", knobRight: true);
        var off = SwitchFace(sw.Transform, "Off", Color.FromHex("#9AA6BF"), "OFF", knobRight: false);
        PanelKit.AddFeel(button, circle: false);
        return (button, on, off);
    }

    /// <summary>
    /// Knob and text sit at opposite ends: ON has its knob on the right and text on the left, OFF
    /// the reverse. Stretching makes both faces cover the same switch area.
    /// </summary>
    static GameObject SwitchFace(Transform parent, string name, Color fill, string text, bool knobRight)
    {
        var face = UiFactory.CreateImage(name, parent, SpriteFactory.Pill(96, UiPalette.Button(fill) with { Lip = 8, ShadowOffset = 5 }), Color.White);
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        var knob = UiFactory.CreateImage("Knob", face.Transform, SpriteFactory.Circle(80, Color.White, UiPalette.Ink, 5), Color.White, new Vector2(72));
        knob.RectTransform.Place(new Vector2(knobRight ? 1f : 0f, 0.5f), new Vector2(knobRight ? -10 : 10, -4), new Vector2(72));
        knob.RaycastTarget = false;
        var label = UiFactory.CreateLabel("Text", face.Transform, text, 36, new Vector2(100, 70));
        label.RectTransform.Place(new Vector2(knobRight ? 0f : 1f, 0.5f), new Vector2(knobRight ? 18 : -18, -5), new Vector2(100, 70));
        return face.GameObject;
    }

    /// <summary>A volume row: its name, a track with a gold fill and a knob, and the percentage.</summary>
    static (Slider Slider, Label Text) VolumeRow(Transform row, string name)
    {
        var label = UiFactory.CreateLabel("Name", row, name, 40, new Vector2(320, 90));
        label.Alignment = TextAnchor.MiddleLeft;
        label.BestFit = true;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28, -5), new Vector2(320, 90));
        var fill = UiFactory.CreateFillBar(name + " Slider", row, new Vector2(270, 44), UiPalette.Gold);
        // CreateFillBar hands back the inner fill, so the track is reached as its parent. The
        // slider goes on the track, which is the full length the fill is measured against.
        var track = fill.RectTransform.ParentRect!;
        track.Place(new Vector2(1f, 0.5f), new Vector2(-172, -3), new Vector2(270, 44));
        var slider = track.GameObject.AddComponent<Slider>();
        // The whole track takes the pointer, and a little more around it, so it is easy to grab.
        if (track.GameObject.GetComponent<Image>() is { } back) back.RaycastTarget = true;
        slider.Fill = fill;
        var knob = UiFactory.CreateImage("Knob", track.Transform, SpriteFactory.Circle(80, Color.White, UiPalette.Ink, 6), Color.White, new Vector2(70));
        knob.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70));
        // Set after Place, so that the zero position puts the knob's centre, not its left edge, on
        // the left end of the track.
        knob.RectTransform.Pivot = new Vector2(0.5f);
        knob.RaycastTarget = false;
        slider.Handle = knob.RectTransform;
        // The text is only a starting value until ShowVolume writes the real percentage.
        var text = UiFactory.CreateLabel("Percent", row, "100%", 40, new Vector2(120, 80));
        text.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20, -5), new Vector2(120, 80));
        text.Alignment = TextAnchor.MiddleRight;
        text.Wrap = false;
        return (slider, text);
    }
}
