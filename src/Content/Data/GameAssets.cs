using System.Text.Json;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The game's data assets, read from the JSON files of the content's Data folder and checked as they are read:
/// a missing or malformed file, a missing field, an empty table or a value of the wrong type stops start-up
/// with one message naming the file, the row and the field. Loaded once per run; every scene shares them.
/// </summary>
public sealed class GameAssets
{
    public const string PlayerFile = "player.json";
    public const string BaseFile = "base.json";
    public const string GunsFile = "guns.json";
    public const string TurretsFile = "turrets.json";
    public const string EnemiesFile = "enemies.json";
    public const string InputFile = "input.json";
    public const string FontsFile = "fonts.json";
    public const string PlatformFile = "platform.json";

    private GameAssets(PlayerData player, BaseData home, List<GunData> guns, List<TurretData> turrets, List<EnemyData> enemies, InputData input, FontData fonts)
    {
        Player = player;
        Base = home;
        Guns = guns;
        Turrets = turrets;
        Enemies = enemies;
        Input = input;
        Fonts = fonts;
    }

    /// <summary>Where the content's data files are next to the running program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Data");

    public PlayerData Player { get; }

    public BaseData Base { get; }

    public IReadOnlyList<GunData> Guns { get; }

    public IReadOnlyList<TurretData> Turrets { get; }

    public IReadOnlyList<EnemyData> Enemies { get; }

    public InputData Input { get; }

    public FontData Fonts { get; }

    public required PlatformSettings Platform { get; init; }

    public GunData Gun(string name) => Find(Guns, name);

    public TurretData Turret(string name) => Find(Turrets, name);

    public EnemyData Enemy(string name) => Find(Enemies, name);

    /// <summary>Reads and checks every data file in <paramref name="directory"/>.</summary>
    public static GameAssets Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var player = ReadPlayer(Single(directory, PlayerFile));
        var home = ReadBase(Single(directory, BaseFile));
        var guns = Many(directory, GunsFile, "guns").Select(ReadGun).ToList();
        var turrets = Many(directory, TurretsFile, "turrets").Select(ReadTurret).ToList();
        var enemies = Many(directory, EnemiesFile, "enemies").Select(ReadEnemy).ToList();
        var input = ReadInput(Single(directory, InputFile));
        var fonts = ReadFonts(Single(directory, FontsFile));
        var platform = PlatformSettings.Read(Single(directory, PlatformFile));

        // Asset names are stored-preference keys: two assets under one name would share one stored level.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (asset, file) in Named(player, home, guns, turrets, enemies, input, fonts))
        {
            if (!names.TryAdd(asset.Name, file))
            {
                throw new ContentException($"{file}: asset '{asset.Name}': field 'name': the name is already used in {names[asset.Name]}; asset names must be unique.");
            }
        }

        return new GameAssets(player, home, guns, turrets, enemies, input, fonts) { Platform = platform };
    }

    private static PlayerData ReadPlayer(JsonRow row) => new()
    {
        Name = row.Text("name"),
        defaultLevel = NonNegative(row, "defaultLevel"),
        levelDatas = row.Table("levelDatas").Select(r => new PlayerLevelDatas
        {
            health = Positive(r, "health"),
            speed = r.Float("speed"),
            needRank = PositiveInt(r, "needRank"),
            upgradeCost = NonNegative(r, "upgradeCost"),
            recoveryRate = r.Float("recoveryRate"),
        }).ToList(),
    };

    private static BaseData ReadBase(JsonRow row) => new()
    {
        Name = row.Text("name"),
        levelDatas = row.Table("levelDatas").Select(r => new BaseClass
        {
            health = Positive(r, "health"),
            gold = NonNegative(r, "gold"),
        }).ToList(),
    };

    private static GunData ReadGun(JsonRow row) => new()
    {
        Name = row.Text("name"),
        gunName = row.Text("gunName"),
        defaultLevel = NonNegative(row, "defaultLevel"),
        needPlayerLevel = NonNegative(row, "needPlayerLevel"),
        _unlockMoney = NonNegative(row, "unlockMoney"),
        isUnLock = row.Bool("isUnLock"),
        levelInfos = [.. row.Table("levelInfos").Select(r => new GunInfo
        {
            gold = NonNegative(r, "gold"),
            damage = r.Float("damage"),
            attackDelay = Positive(r, "attackDelay"),
            bulletSpeed = Positive(r, "bulletSpeed"),
            distance = Positive(r, "distance"),
        })],
    };

    private static TurretData ReadTurret(JsonRow row) => new()
    {
        Name = row.Text("name"),
        openPiece = NonNegative(row, "openPiece"),
        turretInfos = [.. row.Table("turretInfos").Select((r, index) => new TurretInfo
        {
            piece = NonNegative(r, "piece"),
            level = index,
            damage = r.Float("damage"),
            attackDelay = Positive(r, "attackDelay"),
            bulletSpeed = Positive(r, "bulletSpeed"),
            distance = Positive(r, "distance"),
        })],
    };

    private static EnemyData ReadEnemy(JsonRow row) => new()
    {
        Name = row.Text("name"),
        health = Positive(row, "health"),
        speed = row.Float("speed"),
        damage = row.Float("damage"),
        rank = row.Float("rank"),
        gold = NonNegative(row, "gold"),
        money = NonNegative(row, "money"),
        slowSpeed = row.Float("slowSpeed", 1f),
    };

    private static InputData ReadInput(JsonRow row) => new()
    {
        Name = row.Text("name"),
        _treshold = row.Float("treshold"),
        speed = row.Float("speed"),
        rotateSpeed = row.Float("rotateSpeed"),
    };

    private static FontData ReadFonts(JsonRow row) => new()
    {
        Name = row.Text("name"),
        _defaultFont = new FontAsset(row.Text("defaultFont")),
        _fonts = row.Texts("fonts").Select(font => new FontAsset(font)).ToList(),
    };

    private static float Positive(JsonRow row, string field)
    {
        float value = row.Float(field);
        return value > 0f ? value : throw row.Problem(field, $"must be above 0, found {value}");
    }

    private static int PositiveInt(JsonRow row, string field)
    {
        int value = row.Int(field);
        return value > 0 ? value : throw row.Problem(field, $"must be above 0, found {value}");
    }

    private static int NonNegative(JsonRow row, string field)
    {
        int value = row.Int(field);
        return value >= 0 ? value : throw row.Problem(field, $"must be 0 or more, found {value}");
    }

    private static JsonRow Single(string directory, string file)
    {
        using var document = Parse(directory, file);
        return new JsonRow(file, string.Empty, document.RootElement.Clone());
    }

    private static List<JsonRow> Many(string directory, string file, string table)
    {
        using var document = Parse(directory, file);
        return new JsonRow(file, string.Empty, document.RootElement.Clone()).Table(table);
    }

    private static JsonDocument Parse(string directory, string file)
    {
        string path = Path.Combine(directory, file);
        if (!File.Exists(path))
        {
            throw new ContentException($"{file}: the file is missing (looked for {path}).");
        }

        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new ContentException($"{file}: not valid JSON at line {exception.LineNumber + 1}, position {exception.BytePositionInLine + 1}: {exception.Message}", exception);
        }
    }

    private static IEnumerable<(DataAsset Asset, string File)> Named(
        PlayerData player, BaseData home, List<GunData> guns, List<TurretData> turrets, List<EnemyData> enemies, InputData input, FontData fonts)
    {
        yield return (player, PlayerFile);
        yield return (home, BaseFile);
        foreach (var gun in guns)
        {
            yield return (gun, GunsFile);
        }

        foreach (var turret in turrets)
        {
            yield return (turret, TurretsFile);
        }

        foreach (var enemy in enemies)
        {
            yield return (enemy, EnemiesFile);
        }

        yield return (input, InputFile);
        yield return (fonts, FontsFile);
    }

    private static T Find<T>(IReadOnlyList<T> assets, string name)
        where T : DataAsset =>
        assets.FirstOrDefault(asset => asset.Name == name)
        ?? throw new ContentException($"No {typeof(T).Name} named '{name}' in the content's data.");
}
