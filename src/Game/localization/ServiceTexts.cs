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
    public static readonly IReadOnlyList<ServiceText> All = new ServiceText[]
    {
        new("PrivacyTitle", "Конфиденциальность", "Your privacy"),
        new("PrivacyText",
            "Мы показываем рекламу и считаем запуски игры,\nчтобы она оставалась бесплатной. Подробности —\nв политике конфиденциальности.",
            "We show adverts and count how often the game is played\nto keep it free. The privacy policy\nexplains what we keep and why."),
        new("PrivacyPolicy", "Политика", "Privacy policy"),
        new("PrivacyAccept", "Принимаю", "Accept"),
        new("RateTitle", "Нравится игра?", "Enjoying Piper?"),
        new("RateText", "Оцените её — это займёт секунду", "Rate it: it only takes a second"),
        new("RateClose", "Не сейчас", "Not now"),
        new("AdWait", "Загружаем рекламу…", "Loading the advert…"),
        new("AdClose", "Закрыть", "Close"),
        new("AdReward", "Награда получена!", "Reward unlocked!"),
        new("AdSkipped", "Реклама прервана — награды нет", "Advert skipped: no reward"),
        new("AdOk", "Хорошо", "OK"),
    };

    private static readonly Dictionary<string, ServiceText> ByKey = All.ToDictionary(t => t.key, StringComparer.Ordinal);

    public static ServiceText? Find(string key) => ByKey.GetValueOrDefault(key);
}
