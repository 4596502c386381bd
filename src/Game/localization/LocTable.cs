namespace Piper.Game.Localization;

/// <summary>
/// Every text the game shows, in Russian and English: the keys code looks up while it builds
/// labels, then the fixed labels and buttons of every panel. Kept short enough for an 800x600
/// window in both languages.
/// </summary>
public static class LocTable
{
    public static List<LocElement> Create()
    {
        var table = Own();
        // The consent, rate and advert texts come after, so a key both have keeps this table's text.
        foreach (var t in ServiceTexts.All) table.Add(new LocElement(t.key, t.rusText, t.engText));
        return table;
    }

    private static List<LocElement> Own() => new()
    {
        // Looked up by code.
        new("Peacetime", "Мирное время", "Peacetime"),
        new("Score", "Счёт: ", "Score: "),
        new("BestScore", "Рекорд: ", "Best: "),
        new("SoloBestScore", "Рекорд соло: ", "Solo best: "),
        new("Kill", " выбивает", " knocked out"),
        new("Dead", "Выбыл", "Knocked out"),
        new("CarDie", "Вас сбила машина", "Hit by a car"),
        new("Select", "Выбрать", "Select"),
        new("Open", "Открыть", "Open"),

        // Start screen.
        new("MenuTitle", "PIPER", "PIPER"),
        new("MenuNameLabel", "Ваше имя", "Your name"),
        new("MenuPlay", "Играть", "Play"),
        new("MenuSolo", "Соло", "Solo"),
        new("MenuWheel", "Колесо призов", "Prize wheel"),
        new("MenuLink1", "Другие игры", "More games"),
        new("MenuLink2", "Сообщество", "Community"),
        new("MenuHint", "Tab — выбор, Enter — нажать", "Tab to move, Enter to press"),

        // Loading, pause.
        new("LoadingTitle", "PIPER", "PIPER"),
        new("LoadingLine", "Загрузка…", "Loading…"),
        new("PauseTitle", "Пауза", "Paused"),
        new("PauseResume", "Продолжить", "Resume"),
        new("PauseMenu", "В меню", "Main menu"),

        // End panels.
        new("WinTitle", "Победа!", "You won!"),
        new("WinFreeSpin", "Крутить колесо", "Spin the wheel"),
        new("LoseTitle", "Вы выбыли", "Knocked out"),
        new("LoseReason", "Вас выбила толпа", "Knocked out by"),
        new("TimeUpTitle", "Время вышло!", "Time's up!"),
        new("SoloTitle", "Время вышло!", "Time's up!"),
        new("SoloCountLabel", "Ваша толпа", "Your crowd"),
        new("PlayAgain", "Ещё раз", "Play again"),

        // Wheel and rate panels.
        new("WheelTitle", "Колесо призов", "Prize wheel"),
        new("WheelLine", "Вас ждёт бесплатное вращение", "A free spin is waiting for you"),
        new("WheelBack", "Назад", "Back"),
        new("WheelAdvert", "+1 за рекламу", "+1 spin (ad)"),
        new("WheelStop", "Стоп", "Stop"),
        new("MenuSkins", "Скины", "Skins"),
        new("SkinsTitle", "Скины", "Skins"),
        new("WheelClaim", "Забрать", "Claim"),
        new("WheelWon", "Новый скин!", "New skin!"),

        // Settings.
        new("OptionOpen", "Настройки", "Settings"),
        new("OptionTitle", "Настройки", "Settings"),
        new("OptionMusic", "Музыка", "Music"),
        new("OptionEffects", "Звуки", "Effects"),
        new("OptionSoundOn", "Звук: вкл.", "Sound: on"),
        new("OptionSoundOff", "Звук: выкл.", "Sound: off"),
        new("OptionLanguageLabel", "Язык: ", "Language: "),
        new("OptionLanguageSystem", "как в системе", "System"),
        new("OptionLanguageRussian", "Русский", "Русский"),
        new("OptionLanguageEnglish", "English", "English"),
        new("OptionFullscreenOn", "Весь экран: вкл.", "Fullscreen: on"),
        new("OptionFullscreenOff", "Весь экран: выкл.", "Fullscreen: off"),
        new("OptionQuit", "Выйти", "Quit"),
        new("OptionBack", "Назад", "Back"),
        new("OptionQuitQuestion", "Выйти из игры?", "Quit the game?"),
        new("OptionStay", "Остаться", "Stay"),
        new("WheelSpinWaiting", "Вращение ждёт вас", "A spin is waiting for you"),
    };
}
