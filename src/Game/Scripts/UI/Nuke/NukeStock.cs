using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The stock of nukes both button variants share, read and written in the store at every access, so switching
/// the variant between runs keeps it; a stored stock below 0 counts as empty.
/// </summary>
public static class NukeStock
{
    public const string CountKey = "LastNukeCount";

    /// <summary>0 until the button's first press or the first grant; until then every start hands one free nuke.</summary>
    public const string UsedKey = "UseNuke";

    public static int Count
    {
        get => StoredValue.Int(CountKey, 0, min: 0);
        set => GameServices.Preferences.SetInt(CountKey, value);
    }

    public static bool Used => GameServices.Preferences.GetInt(UsedKey) != 0;

    public static void MarkUsed()
    {
        if (!Used)
        {
            GameServices.Preferences.SetInt(UsedKey, 1);
        }
    }

    /// <summary>
    /// A press: marks the button used, and with a stock takes one and launches it (<paramref name="left"/> what
    /// remains); with none, launches nothing and answers false.
    /// </summary>
    public static bool TryLaunch(out int left)
    {
        MarkUsed();
        left = Count;
        if (left <= 0)
        {
            return false;
        }

        left--;
        Count = left;
        EventManager.OnSendNuke.Invoke();
        return true;
    }

    // The labels made so far, by count: the button shows the stock again at every readiness report.
    private static readonly string?[] Labels = new string?[100];

    /// <summary>The stock as the button shows it: the count followed by "X".</summary>
    public static string Label(int count) =>
        count >= 0 && count < Labels.Length ? Labels[count] ??= Format(count) : Format(count);

    private static string Format(int count) => count.ToString(CultureInfo.InvariantCulture) + "X";

    /// <summary>A launch: one event with the city's name, then one without.</summary>
    public static void SendEvent()
    {
        FirebaseManager.SendEvent("Nuke_" + LevelManager.GetCurrentCityName(), "1");
        FirebaseManager.SendEvent("Nuke", "1");
    }

    /// <summary>Whether the minimum level hides the button: fewer cities conquered than the remote minimum, and no grant in this load.</summary>
    public static bool BelowMinimum(bool granted) =>
        !granted && LevelManager.Required.Level < RemoteConfigManager.Required.GetNukeMinLevel();

    /// <summary>Writes the stock into the count text and shows it.</summary>
    public static void ShowCount(Text? countText, int count)
    {
        if (countText is not null)
        {
            countText.Value = Label(count);
            countText.GameObject.SetActive(true);
        }
    }

    public static void Show(GameObject? target, bool shown) => target?.SetActive(shown);

    public static void Show(Component? target, bool shown) => target?.GameObject.SetActive(shown);
}
