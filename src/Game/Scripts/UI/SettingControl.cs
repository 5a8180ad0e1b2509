using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The settings panel: steps through the languages, switches sound effects on and off through the mixer's
/// "SFX" volume, flips the vibration look (nothing vibrates, nothing is stored) and pauses the game while open.
/// It is not on the back-key stack: only its own close control shuts it. Language and sound are taken up again
/// from the store at creation.
/// </summary>
public sealed class SettingControl : Component
{
    public const string SELECTED_LANGUAGE_ID = "SelectedLanguage";
    public const string SfxKey = "SFX";
    public const string SfxParameter = "SFX";
    public const float SoundOn = 0f;
    public const float SoundOff = -80f;

    public Button? _soundEnabledButton;
    public Button? _soundDisabledButton;
    public Button? _vibrationEnabledButton;
    public Button? _vibrationDisabledButton;
    public AudioMixer? _audioMixer;
    public CanvasGroup? _canvasGroup;
    public Image? _image;
    public Button? _settingButton;
    public Button? _exitButton;
    public Button? _nextLanguage;
    public Button? _previousLanguage;

    /// <summary>The chosen locale's index in the list of locales; without a stored one, the selected locale's.</summary>
    public int CurrentLanguageIndex
    {
        get => World.Preferences.GetInt(SELECTED_LANGUAGE_ID, World.Localization.SelectedLocale?.SortOrder ?? 0);
        set => World.Preferences.SetInt(SELECTED_LANGUAGE_ID, value);
    }

    /// <summary>Selects the locale at the stored index; an index the list lacks (older content) changes nothing, with a warning.</summary>
    public void UpdateLanguage()
    {
        var locales = World.Localization.Locales;
        int index = CurrentLanguageIndex;
        if (index < 0 || index >= locales.Count)
        {
            Log.Warning($"Settings: the stored language index {index.ToString(CultureInfo.InvariantCulture)} under '{SELECTED_LANGUAGE_ID}' is not one of the {locales.Count.ToString(CultureInfo.InvariantCulture)} languages; the language stays as it is.");
            return;
        }

        World.Localization.SelectedLocale = locales[index];
    }

    public void NextLanguage()
    {
        CurrentLanguageIndex++;
        if (CurrentLanguageIndex >= World.Localization.Locales.Count)
        {
            CurrentLanguageIndex = 0;
        }

        UpdateLanguage();
    }

    public void PreviousLanguage()
    {
        CurrentLanguageIndex--;
        if (CurrentLanguageIndex < 0)
        {
            CurrentLanguageIndex = World.Localization.Locales.Count - 1;
        }

        UpdateLanguage();
    }

    public void EnabledSound()
    {
        _soundDisabledButton.Show(true);
        _soundEnabledButton.Show(false);
        SetSfx(SoundOn);
    }

    public void DisabledSound()
    {
        _soundDisabledButton.Show(false);
        _soundEnabledButton.Show(true);
        SetSfx(SoundOff);
    }

    public void EnabledVibration()
    {
        _vibrationDisabledButton.Show(true);
        _vibrationEnabledButton.Show(false);
    }

    public void DisabledVibration()
    {
        _vibrationDisabledButton.Show(false);
        _vibrationEnabledButton.Show(true);
    }

    public void OpenPanel() => SetOpen(true);

    public void ClosePanel() => SetOpen(false);

    protected override void Awake()
    {
        if (World.Preferences.HasKey(SELECTED_LANGUAGE_ID))
        {
            UpdateLanguage();
        }

        // The buttons are the panel's own parts (the opener is the HUD's) and live as long as the panel.
        _nextLanguage?.OnClick.AddListener(NextLanguage);
        _previousLanguage?.OnClick.AddListener(PreviousLanguage);
        _soundEnabledButton?.OnClick.AddListener(EnabledSound);
        _soundDisabledButton?.OnClick.AddListener(DisabledSound);
        _vibrationEnabledButton?.OnClick.AddListener(EnabledVibration);
        _vibrationDisabledButton?.OnClick.AddListener(DisabledVibration);
        _settingButton?.OnClick.AddListener(OpenPanel);
        _exitButton?.OnClick.AddListener(ClosePanel);

        if (World.Preferences.GetFloat(SfxKey, SoundOn) != SoundOn)
        {
            DisabledSound();
        }
        else
        {
            EnabledSound();
        }
    }

    private void SetSfx(float decibels)
    {
        _audioMixer?.SetFloat(SfxParameter, decibels);
        World.Preferences.SetFloat(SfxKey, decibels);
    }

    private void SetOpen(bool open)
    {
        if (_image is not null)
        {
            _image.Enabled = open;
        }

        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = open ? 1f : 0f;
            _canvasGroup.BlocksRaycasts = open;
            _canvasGroup.Interactable = open;
        }

        Time.TimeScale = open ? 0f : 1f;
    }
}
