using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The rate-us prompt: shown (on the back-key stack, so play pauses) when the stored level after a conquest
/// reaches the remote threshold of the next showing (1, 3 and 6 by default). Rating stores "Rate" 1, starts the
/// store's in-app review for four or five stars and removes the whole rate-us screen for good; "Not now" closes
/// it and fills all five stars again. It sits on an always-active child of the screen, beside the prompt itself.
/// </summary>
public sealed class RateUsControl : Component
{
    public const string LastRateTryKey = "LastRateTry";
    public const string RateKey = "Rate";
    public const float RemoveDelay = 0.2f;

    public GameObject? _rateUs;
    public Button? _rateButton;
    public Button? _exitButton;

    /// <summary>The star buttons in order; each one's first child is its filled look.</summary>
    public Transform? _stars;

    public int _selectedStars = 4;

    private bool _wired;
    private Listeners? _whileEnabled;

    /// <summary>Prompts shown so far, plus 1.</summary>
    public int LastRateTry
    {
        get => World.Preferences.GetInt(LastRateTryKey, 1);
        set => World.Preferences.SetInt(LastRateTryKey, value);
    }

    public void OpenRateUs()
    {
        if (LevelManager.Required.Level != RemoteConfigManager.Required.GetRateLevel(LastRateTry))
        {
            return;
        }

        var prompt = Prompt;
        prompt.SetActive(true);
        BackKeyManager.Required.SetUI(prompt);
        LastRateTry++;
        string stars = (_selectedStars + 1).ToString(CultureInfo.InvariantCulture);
        FirebaseManager.SendEvent("Rate_Us_Show_Count_" + LastRateTry.ToString(CultureInfo.InvariantCulture) + "_Stars_Count_" + stars, stars);
    }

    public void SetStars(int level)
    {
        _selectedStars = level;
        if (_stars is null)
        {
            return;
        }

        for (int i = 0; i < _stars.ChildCount; i++)
        {
            var star = _stars.GetChild(i);
            if (star.ChildCount > 0)
            {
                star.GetChild(0).GameObject.SetActive(i <= level);
            }
        }
    }

    /// <summary>The rating: no link is opened; four or five stars hand over to the store's review.</summary>
    public void OpenURL()
    {
        World.Preferences.SetInt(RateKey, 1);
        _whileEnabled?.RemoveAll();
        BackKeyManager.instance?.RemoveUI(Prompt);
        if (_selectedStars >= 3 && ReviewTest.instance is { } review)
        {
            review.StartCoroutine(review.LaunchReviewFlow());
        }

        var screen = Transform.Parent?.GameObject;
        GameObject.SetActive(false);
        World.Destroy(screen, RemoveDelay);
    }

    public void Exit()
    {
        if (LastRateTry > 3)
        {
            _whileEnabled?.RemoveAll();
        }

        BackKeyManager.instance?.RemoveUI(Prompt);
        SetStars(4);
    }

    protected override void OnEnable()
    {
        if (World.Preferences.GetInt(RateKey) == 1)
        {
            Destroy(Transform.Parent?.GameObject ?? GameObject);
            return;
        }

        if (!_wired)
        {
            // The buttons are the prompt's own and live as long as it.
            _wired = true;
            _rateButton?.OnClick.AddListener(OpenURL);
            _rateButton?.OnClick.AddListener(Exit);
            _exitButton?.OnClick.AddListener(Exit);
        }

        (_whileEnabled ??= new() { { EventManager.OnCompleteLevel, OpenRateUs } }).AddAll();
    }

    protected override void OnDisable() => _whileEnabled?.RemoveAll();

    private GameObject Prompt => _rateUs ?? throw new InvalidOperationException($"The rate-us control on '{Name}' has no prompt.");
}
