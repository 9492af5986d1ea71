/// <summary>
/// The tutorial's 36 scenes: what each frame shows and says, which taps on the overlay it ignores (the
/// player has to act on the screen) and which only hide it (the battle plays on under it).
/// </summary>
public static class TutorialSteps
{
    public const int First = 1;
    public const int Last = 36;

    const string Guide = "tutorial/sergeant.svg";
    const string Deck = "home/deck.svg";
    const string Campaign = "home/campaign.svg";
    const string Arena = "home/arena.svg";
    const string Rating = "home/rating.svg";
    const string Clan = "home/clan.svg";
    const string Tasks = "home/tasks.svg";
    const string Shop = "home/shop.svg";

    public static readonly TutorialStep[] All =
    [
        new(1, Guide, "Добро пожаловать в Бригаду, командир! Я твой сержант и покажу, как здесь всё устроено."),
        new(2, Deck, "Твоя бригада — это колода карт. Первая карта колоды — её генерал."),
        new(3, Guide, "Рюкзаки приносят новые карты. В конце обучения тебя ждёт подарок!"),
        new(4, Guide, "Отлично! Новые карты уже ждут в твоём резерве."),
        new(5, Deck, "Нажми «Колода», чтобы собрать свою бригаду."),
        new(6, Deck, "Нажми «Изменить» у первой колоды."),
        new(7, Deck, "Вверху — карты колоды, внизу — резерв."),
        new(8, Deck, "Двойное касание переносит карту из резерва в колоду и обратно."),
        new(9, Deck, "Карты можно усиливать за золото. Посмотрим, как это делается."),
        new(10, Deck, "Открой любую карту своей колоды."),
        new(11, Deck, "Здесь видны атака, здоровье и способности карты на каждом уровне."),
        new(12, Deck, "Нажми «Улучшить», чтобы поднять уровень карты."),
        new(13, Deck, "Готово! Карта стала сильнее."),
        new(14, Deck, "Каждый следующий уровень стоит дороже."),
        new(15, Deck, "Лишние карты можно продать за золото."),
        new(16, Deck, "Открой карту из резерва."),
        new(17, Deck, "Кнопка «Продать» меняет карту на золото. Продавай только лишние карты."),
        new(18, Deck, "Сила бригады — в сочетании карт разных стран."),
        new(19, Deck, "Новые места в колоде открываются с ростом уровня."),
        new(20, Guide, "Генерал ведёт бригаду в бой и говорит за неё."),
        new(21, Deck, "Перетащи карту из резерва в колоду."),
        new(22, Deck, "Колода готова к бою."),
        new(23, Deck, "Нажми «Сохранить», чтобы сохранить колоду."),
        new(24, Guide, "Колода сохранена. Пора в бой!"),
        new(25, Campaign, "Нажми «Кампания»: нас ждёт первый поход."),
        new(26, Campaign, "Выбери точку на карте и начни бой."),
        new(27, Arena, "Бой идёт сам: карты атакуют по очереди. Смотри и учись!"),
        new(28, Arena, "Победа! Возвращайся в лагерь."),
        new(29, Guide, "С возвращением, командир! Первая победа за тобой."),
        new(30, Rating, "На арене ты сражаешься с бригадами других игроков. «Рейтинг» покажет лучших."),
        new(31, Clan, "Вместе с друзьями сильнее: скоро здесь появятся кланы."),
        new(32, Tasks, "Выполняй задания и получай награды."),
        new(33, Tasks, "Задания обновляются каждый день."),
        new(34, Shop, "Золото и рюкзаки есть в магазине. Загляни за набором новичка!", TutorialStepAction.StarterPack),
        new(35, Guide, "Рюкзаки можно брать бесплатно, когда истечёт таймер."),
        // The gift comes last: its experience takes a new player to level 2, which ends the tutorial.
        new(36, Guide, "Обучение окончено. Держи подарок — рюкзак с новыми картами. Удачи в бою, командир!", TutorialStepAction.OpenBackpack),
    ];

    /// <summary>The caption of the control of a frame that has one.</summary>
    public static string ActionText(TutorialStepAction action) => action switch
    {
        TutorialStepAction.OpenBackpack => "Открыть рюкзак",
        TutorialStepAction.StarterPack => "Набор новичка",
        _ => "",
    };

    /// <summary>Scenes that wait for the player to do what they ask: a tap on the overlay does nothing.</summary>
    public static bool IgnoresTap(int scene) => scene is 5 or 6 or 10 or 12 or 16 or 21 or 23 or 25 or 26;

    /// <summary>Scenes shown over the battle: a tap hides the overlay and leaves the scene as it is.</summary>
    public static bool HidesOnTap(int scene) => scene is 27 or 28;

    /// <summary>
    /// Scenes played out over another screen (the deck editor, the card window, the campaign map): their
    /// frame is a low strip along the top, over that screen's title, so the screen itself stays in view.
    /// </summary>
    public static bool Aside(int scene) => InEditor(scene) || scene == 26;

    /// <summary>The campaign map's scene: nothing is dimmed, the whole map stays in the player's hands.</summary>
    public static bool Undimmed(int scene) => scene == 26;

    /// <summary>Scenes played in the deck editor (the card window's among them).</summary>
    public static bool InEditor(int scene) => scene is >= 7 and <= 23;

    /// <summary>Scenes played in the card window the editor opens.</summary>
    public static bool InCardWindow(int scene) => scene is 11 or 12 or 13 or 17;

    /// <summary>The frame of a scene, or null for a number outside the tutorial.</summary>
    public static TutorialStep? Of(int scene) => scene is >= First and <= Last ? All[scene - 1] : null;
}
