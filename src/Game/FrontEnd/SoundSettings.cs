using System.Globalization;
using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Game.FrontEnd;

/// <summary>
/// The sound page of the title screen: the master, music and effects volumes on sliders with a step down and up
/// beside each (for the keys and the pad), and the mute. What the player sets is saved when the page closes.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    /// <summary>How much a step button moves a volume.</summary>
    public const float Step = 0.1f;

    public GameObject panel = null!;
    public Slider sliderMaster = null!, sliderMusic = null!, sliderEffects = null!;
    public Text textMaster = null!, textMusic = null!, textEffects = null!;
    public Text textMute = null!;

    private bool _dirty;
    private bool _wired;
    private bool _shownMuted;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        sliderMaster.onValueChanged.AddListener(SetMaster);
        sliderMusic.onValueChanged.AddListener(SetMusic);
        sliderEffects.onValueChanged.AddListener(SetEffects);
    }

    public bool isOpen => panel.activeSelf;

    public void Open()
    {
        Refresh();
        panel.SetActive(true);
    }

    public void Close()
    {
        panel.SetActive(false);
        SaveIfChanged();
    }

    protected override void OnDisable() => SaveIfChanged();

    private void SaveIfChanged()
    {
        if (!_dirty) return;
        _dirty = false;
        GameSounds.SaveSettings();
    }

    /// <summary>Shows the volumes as they are now (the M key may have changed the mute meanwhile).</summary>
    public void Refresh()
    {
        sliderMaster.value = Audio.masterVolume;
        sliderMusic.value = Audio.musicVolume;
        sliderEffects.value = Audio.effectsVolume;
        Show();
    }

    public void SetMaster(float v) { Audio.masterVolume = v; Changed(); }
    public void SetMusic(float v) { Audio.musicVolume = v; Changed(); }
    public void SetEffects(float v) { Audio.effectsVolume = v; Changed(); }

    public void MasterDown() => sliderMaster.value = Stepped(sliderMaster.value, -Step);
    public void MasterUp() => sliderMaster.value = Stepped(sliderMaster.value, Step);
    public void MusicDown() => sliderMusic.value = Stepped(sliderMusic.value, -Step);
    public void MusicUp() => sliderMusic.value = Stepped(sliderMusic.value, Step);
    public void EffectsDown() => sliderEffects.value = Stepped(sliderEffects.value, -Step);
    public void EffectsUp() => sliderEffects.value = Stepped(sliderEffects.value, Step);

    public void ToggleMute()
    {
        Audio.muted = !Audio.muted;
        Changed();
    }

    // Steps land on whole tenths, so a volume dragged to 0.73 goes to 0.8 or 0.7.
    private static float Stepped(float v, float by) => Math.Clamp(MathF.Round((v + by) * 10f) / 10f, 0f, 1f);

    private void Changed()
    {
        _dirty = true;
        Show();
    }

    private void Show()
    {
        textMaster.text = Percent(Audio.masterVolume);
        textMusic.text = Percent(Audio.musicVolume);
        textEffects.text = Percent(Audio.effectsVolume);
        _shownMuted = Audio.muted;
        textMute.text = Audio.muted ? "Muted / ミュート中" : "Sound on / 音あり";
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    // The M key works here too: the page follows it.
    protected override void Update()
    {
        if (panel.activeSelf && _shownMuted != Audio.muted) Show();
    }
}
