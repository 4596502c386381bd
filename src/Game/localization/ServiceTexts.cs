/*
 * Holds a fixed list of keyed Russian and English texts that LocTable.Create copies, entry by
 * entry, behind its own. Lookups in the finished table take the first entry of a key, so a key
 * repeated here loses to the one in LocTable. A dictionary built once from the same list answers
 * direct lookups by key, without going through the scene's table.
 */
namespace Piper.Game.Localization;

/// <summary>One key with its Russian and English texts.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public sealed record ServiceText(string key, string rusText, string engText);

/// <summary>
/// The texts of the privacy consent, the rate prompt and the advert panels, kept as one block so
/// the text table can take them over whole.
/// </summary>
public static class ServiceTexts
{
    /// <summary>
    /// Texts with {0} are format strings and come out of here unfilled: with 5 put in, AdRewardIn
    /// reads "Reward in 5 s". Both languages need the same placeholder. Posters are numbered from
    /// 0, each with a Title and a Text key, and their count has to agree with Posters: 4 means
    /// numbers 0 to 3.
    /// </summary>
    public static readonly IReadOnlyList<ServiceText> All = new ServiceText[]
    {
        new("PrivacyTitle", "Конфиденциальность", "Your privacy"),
        new("PrivacyText",
            "Мы показываем рекламу и считаем запуски игры,\nчтобы она оставалась бесплатной.\nПодробности — в политике конфиденциальности.",
            "We show adverts and count how often\nthe game is played, so that it stays free.\nThe privacy policy explains what we\nkeep and why."),
        new("PrivacyPolicy", "Политика", "Privacy policy"),
        new("PrivacyAccept", "Принимаю", "Accept"),
        new("RateTitle", "Нравится игра?", "Enjoying Piper?"),
        new("RateText", "Оцените её — это займёт секунду", "Rate it: it only takes a second"),
        new("RateClose", "Не сейчас", "Not now"),
        new("AdWait", "Загружаем рекламу…", "Loading the advert…"),
        new("AdFailed", "Реклама сейчас недоступна", "No advert to show right now"),
        new("AdClose", "Закрыть", "Close"),
        new("AdReward", "Награда получена!", "Reward unlocked!"),
        new("AdSkipped", "Награда не получена", "Skipped: no reward"),
        new("AdOk", "Хорошо", "OK"),
        new("AdLabel", "Реклама", "Advert"),
        new("AdTest", "Тест", "Test"),
        new("AdRewardIn", "Награда через {0} с", "Reward in {0} s"),
        new("AdRewardReady", "Награда ваша!", "Reward earned!"),
        new("AdCloseIn", "Закрыть можно через {0} с", "You can close this in {0} s"),
        new("AdSkip", "Пропустить — без награды", "Skip: no reward"),
        new("AdPoster0Title", "Одиночный режим", "Solo mode"),
        new("AdPoster0Text", "Никаких соперников: соберите самую большую толпу за 4:30", "No rivals: gather the biggest crowd you can in 4:30"),
        new("AdPoster1Title", "Колесо призов", "Prize wheel"),
        new("AdPoster1Text", "Каждый день бесплатное вращение и шанс на новый скин", "A free spin every day, and a new skin to win"),
        new("AdPoster2Title", "Совет", "Tip"),
        new("AdPoster2Text", "Большая толпа побеждает. Обходите тех, кто больше, пока не подрастёте", "The bigger crowd wins. Steer clear of bigger ones until you have grown"),
        new("AdPoster3Title", "Новые скины", "New skins"),
        new("AdPoster3Text", "Выделяйтесь в толпе: откройте все образы на колесе", "Stand out from the crowd: unlock every look on the wheel"),
    };

    /// <summary>
    /// Must stay below All, since static fields are initialised in textual order and All would
    /// still be null above it. ToDictionary throws on a repeated key, which would make the whole
    /// class, All included, fail on first use.
    /// </summary>
    private static readonly Dictionary<string, ServiceText> ByKey = All.ToDictionary(t => t.key, StringComparer.Ordinal);

    /// <summary>
    /// Matches the key exactly, case included, and gives null when it is missing.
    /// </summary>
    public static ServiceText? Find(string key) => ByKey.GetValueOrDefault(key);

    /// <summary>How many posters the adverts take turns with.</summary>
    public const int Posters = 4;
}
