/*
 * Handles the settings panel's own buttons. The switches ask the music and sound managers to
 * change state and then draw whatever state comes back, so the panel keeps no copy of its own.
 * SettingsPanel fills in the sprites, images and labels while it builds the rows.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The settings panel: music and sound switches, the store and privacy links, close.</summary>
public class SettingManager : Component
{
    public static SettingManager? instance;

    public Image? ButtonMusic;
    public Image? ButtonSFX;
    public Sprite? ButtonOn;
    public Sprite? ButtonOff;
    public TextLabel? txtMusic;
    public TextLabel? txtSFX;

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>
    /// Redraws both switches from the managers' current state, showing "On" where a manager is
    /// missing, and then applies the play settings.
    /// </summary>
    public void LoadSetting()
    {
        CheckVolume(ButtonSFX, txtSFX, SfxManager.instance?.isLoadSFX() ?? true);
        CheckVolume(ButtonMusic, txtMusic, MusicManager.instance?.isLoadMusic() ?? true);
        PlaySettings.instance?.Apply();
    }

    /// <summary>
    /// Image and label are checked separately, so a switch with only one of them still updates.
    /// </summary>
    public void CheckVolume(Image? image, TextLabel? txt, bool isB)
    {
        if (image != null) image.Picture = isB ? ButtonOn : ButtonOff;
        if (txt != null) txt.Text = isB ? "On" : "Off";
    }

    public void Button_Music()
    {
        SfxManager.instance?.SFXClick();
        var on = MusicManager.instance?.isSetMusic() ?? true;
        CheckVolume(ButtonMusic, txtMusic, on);
    }

    public void Button_SFX()
    {
        // The click is requested before the state changes, so it is issued under the old sound
        // setting.
        SfxManager.instance?.SFXClick();
        var on = SfxManager.instance?.isSetSFX() ?? true;
        CheckVolume(ButtonSFX, txtSFX, on);
    }

    public void Button_Rate()
    {
        SfxManager.instance?.SFXClick();
        Host.Urls.Open(GAMECONFIG.instance?.urlRate);
    }

    public void Button_Privacy()
    {
        SfxManager.instance?.SFXClick();
        Host.Urls.Open(GAMECONFIG.instance?.urlPolicy);
    }

    public void ButtonX()
    {
        // A lane without a key could not be played: the panel stays until it has one.
        if (KeySettings.instance is { } keys && !keys.CanClose())
        {
            SfxManager.instance?.SFXGoldNot();
            return;
        }
        SfxManager.instance?.SFXClick();
        // Owner is the SETTING root, so the shade goes away together with the frame.
        Owner.SetActive(false);
    }
}
