/*
 * Holds the interface texts as parallel immutable tables, where one language index picks the
 * matching entry from any of them. Entries must therefore keep the same language order, and a text
 * that is alike in several languages is repeated instead of left out. Three further tables hold
 * label scales under the same index and belong to the game-over text of the same name. TextTables
 * gathers the text tables and AllTexts walks it, so a new text reaches the readers of AllTexts
 * only once its table is listed there. Static fields are initialised in the order they are
 * written, so a table must stand above TextTables.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Pellmoor.UI;

/// <summary>
/// Interface texts in the six interface languages, indexed by <c>clGameData.pLocalization.pLanguageIdx</c>
/// (0 en, 1 pt, 2 br, 3 es, 4 fr, 5 cn). Every table has one entry per language; an empty entry shows nothing.
/// </summary>
public static class clLocStrings
{
    /// <summary>Opens a purple span in rich text.</summary>
    public const string HEX_COLOR_PURPLE = "<color=#993366>";
    /// <summary>Closes a colour span.</summary>
    public const string HEX_COLOR_END = "</color>";

    /// <summary>
    /// The language codes set the order for the other tables: index 2 is "br" here, so entry 2
    /// elsewhere is the Brazilian text.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_COUNTRY = ["en", "pt", "br", "es", "fr", "cn"];
    public static readonly ImmutableArray<string> cLST_TUTORIAL_TAP_TO_PLAY = ["TAP TO PLAY", "TOCA PARA JOGAR", "TOQUE PARA JOGAR", "TOQUE PARA JUGAR", "TOUCHER POUR JOUER", "点击开始"];
    /// <summary>
    /// The French entry has a space before its exclamation mark and the Chinese one uses the
    /// full-width mark, so punctuation is part of each translation and can't be added in common.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_TUTORIAL_GOT_IT = ["Got it!", "OK!", "OK!", "OK!", "OK !", "噢了！"];
    /// <summary>
    /// First of four fragments that read as one sentence with cLST_TUTORIAL_HOLD, cLST_TUTORIAL_TO
    /// and cLST_TUTORIAL_STOP. Index 0 gives "Touch and", "HOLD", "to", "STOP". Reword a language
    /// across the four together, as each piece relies on its neighbours for grammar.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_TUTORIAL_TOUCH_AND = ["Touch and", "Toca e", "Toque e", "Toque y", "Toucher et", "触摸并"];
    public static readonly ImmutableArray<string> cLST_TUTORIAL_HOLD = ["HOLD", "DEIXA FICAR O DEDO", "DEIXE FICAR O DEDO", "MANTENGA PRESIONADO", "MAINTENIR", "保持"];
    /// <summary>
    /// The Chinese entry is empty because its cLST_TUTORIAL_STOP text already begins with the word
    /// for "to".
    /// </summary>
    public static readonly ImmutableArray<string> cLST_TUTORIAL_TO = ["to", "para", "pa", "para", "pour", ""];
    public static readonly ImmutableArray<string> cLST_TUTORIAL_STOP = ["STOP", "PARAR", "PARAR", "", "S'ARRÊTER", "以停止"];
    /// <summary>
    /// The line breaks are part of the text and differ by language: French takes three lines,
    /// Chinese one and the others two, so a label has to have room for three.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_TUTORIAL_TOUCH_STEER_LEFT = ["TOUCH TO\nSTEER LEFT", "TOCA PARA\nVIRAR", "TOQUE PARA\nVIRAR", "TOCAR PARA\nVOLVER", "TOUCHER POUR\nTOURNER\nÀ GAUCHE", "触摸左转"];
    public static readonly ImmutableArray<string> cLST_SUB_GAME_OVER_TITLE = ["GAME OVER", "GAME OVER", "GAME OVER", "GAME OVER", "GAME OVER", "游戏结束"];
    public static readonly ImmutableArray<string> cLST_SUB_GAME_OVER_FREE = ["free", "grátis", "grátis", "gratis", "gratuit", "免费"];
    public static readonly ImmutableArray<string> cLST_SUB_GAME_OVER_DESC_SCORE = ["SCORE", "pontuação", "pontuação", "puntos", "score", "分数"];
    /// <summary>
    /// The label scale for these texts is in cLST_SUB_GAME_OVER_DESC_BEST_SCALE at the same index,
    /// so a much longer or shorter translation may need a new scale there.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SUB_GAME_OVER_DESC_BEST = ["BEST", "o teu melhor", "o seu melhor", "mejor", "meilleur", "最佳战绩"];
    /// <summary>
    /// Goes with cLST_SUB_GAME_OVER_DESC_SHARE_SCALE: the five letters of "SHARE" get 0.1, the nine
    /// of "PARTILHAR" 0.075.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SUB_GAME_OVER_DESC_SHARE = ["SHARE", "PARTILHAR", "PARTILHAR", "COMPARTIR", "PARTAGER", "分享"];
    public static readonly ImmutableArray<string> cLST_SUB_GAME_OVER_DESC_NEW_BEST = ["NEW BEST", "NOVO RECORDE", "NOVO MELHOR", "NUEVO RECORDE", "NOUVEAU\nMEILLEUR", "新的纪录"];
    public static readonly ImmutableArray<string> cLST_SUB_GAME_OVER_TAP_TO_RESTART = ["TAP TO RESTART", "TOCA PARA RECOMEÇAR", "TOQUE PARA RECOMEÇAR", "TOCAR PARA INICIAR", "TOUCHER POUR\nRECOMMENCER", "点击重玩"];
    /// <summary>
    /// The first five entries equal those of cLST_TUTORIAL_TAP_TO_PLAY, but the tables are
    /// separate, so a wording change in one does not reach the other.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SUB_MAIN_TAP_TO_PLAY = ["TAP TO PLAY", "TOCA PARA JOGAR", "TOQUE PARA JOGAR", "TOQUE PARA JUGAR", "TOUCHER POUR JOUER", "点击重玩"];
    /// <summary>
    /// The words before the score in a share message; cLST_SHARE_GAME holds those after it. With a
    /// score of 120, index 4 reads "OMG ! J'ai fait", 120, "points à" and the hashtag. Chinese word
    /// order puts the hashtag here, before the number, so renaming the hashtag means editing entry
    /// 5 of this table and entries 0 to 4 of the next.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SHARE_OMG_I_JUST_SCORED = ["OMG! I scored", "OMG! Consegui", "OMG! Consegui", "OMG! Yo solo", "OMG ! J'ai fait", "棒呆了！我刚在#Marrowfen上得了"];
    /// <summary>
    /// The Chinese entry is only the word for "points" and a mark, as its hashtag already stands in
    /// cLST_SHARE_OMG_I_JUST_SCORED.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SHARE_GAME = ["in #Marrowfen !", "pontos no #Marrowfen !", "pontos no #Marrowfen !", "puntos no #Marrowfen !", "points à #Marrowfen !", "分！"];
    public static readonly ImmutableArray<string> cLST_SHARE_CAN_YOU_BEAT_MY_SCORE = ["Can you beat my score?", "Consegues bater o meu recorde?", "Você consegue fazer mais pontos?", "Puede vencer a mi puntuación?", "Peux-tu me battre ?", "你能打破我的纪录吗？"];
    /// <summary>
    /// The same text six times, so that a lookup by language index needs no special case.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_POPUP_BTN_OK = ["OK", "OK", "OK", "OK", "OK", "OK"];
    public static readonly ImmutableArray<string> cLST_POPUP_TITLE_PLEASE_WAIT = ["please wait", "espera por favor", "espere por favor", "esperar por favor", "patientez", "请稍候"];
    /// <summary>
    /// Differs from cLST_POPUP_TITLE_PLEASE_WAIT only in the dots of the English entry, yet the
    /// title and the message remain separate tables to edit.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_PLEASE_WAIT = ["please wait...", "espera por favor", "espere por favor", "esperar por favor", "patientez", "请稍候"];
    public static readonly ImmutableArray<string> cLST_POPUP_TITLE_CONGRATULATIONS = ["Congratulations!", "Parabéns", "Parabéns", "¡Bravo!", "Félicitation !", "祝贺！"];
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_YOU_EARNED = ["you got", "recebeste", "recebeu", "tu tienes", "vous avez gagné", "你得到"];
    /// <summary>
    /// Entries 1 to 4 break after the noun, while the English and Chinese texts stay on one line.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_NEW_CUBE_UNLOCKED = ["New Cube Unlocked!", "Novo Cubo\nDesbloqueado!", "Novo Cubo\nDesbloqueado!", "Nuevo Cubo\nDesbloqueado!", "Nouveau Cube\nDébloqué !", "新的方块已解锁！"];
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_FAILED_TO_SHARE = ["Failed to Share!", "Partilha falhada!", "Partilha falhada!", "Compartir falló", "Echec du partage !", "分享失败！"];
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_SCORE_SHARED = ["Score shared!", "Pontuação partilhada!", "Pontuação partilhada!", "Resultados compartidos", "Score partagé !", "分数已分享！"];
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_FREE_ORBS = ["Free orbs", "Esferas grátis", "Esferas grátis", "Orbes gratis", "Orbes gratuits", "免费球球"];
    public static readonly ImmutableArray<string> cLST_POPUP_TITLE_OOPS = ["oops!", "oops!", "oops!", "oops", "oops!", "oops!"];
    /// <summary>
    /// The breaks sit at different words in each language, so a reworded entry needs its breaks
    /// placed anew.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_PLEASE_TRY_AGAIN_LATER = ["please try\nagain later...", "por favor\ntenta mais\ntarde...", "por favor\ntente mais\ntarde...", "por favor\nintentarlo más tarde...", "merci de\nréessayer\nplus tard...", "一会儿再\n试试吧..."];
    public static readonly ImmutableArray<string> cLST_POPUP_TITLE_ERROR = ["error", "erro", "erro", "erro", "erreur", "错误"];
    /// <summary>
    /// English in all six places, so the language index changes nothing here.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_NO_INTERNET = ["no internet?", "no internet?", "no internet?", "no internet?", "no internet?", "no internet?"];
    public static readonly ImmutableArray<string> cLST_POPUP_TITLE_ALERT = ["alert", "alerta", "alerta", "alerta", "alerte", "警告"];
    public static readonly ImmutableArray<string> cLST_TXT_GO = ["GO!", "COMEÇA!", "VAI!", "VA!", "PARTEZ !", "冲吧！"];

    // The options, tutorial and debug screens.
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_TITLE = ["OPTIONS", "OPÇÕES", "OPÇÕES", "OPCIONES", "OPTIONS", "选项"];
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_SOUND = ["SOUND", "SOM", "SOM", "SONIDO", "SON", "声音"];
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_LANGUAGE = ["LANGUAGE", "IDIOMA", "IDIOMA", "IDIOMA", "LANGUE", "语言"];
    /// <summary>Each language's own name, shown on the language button.</summary>
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_LANGUAGE_NAME = ["English", "Português", "Português (Brasil)", "Español", "Français", "简体中文"];
    /// <summary>
    /// European Portuguese and Brazilian differ by a single accent, Ó against Ô, which is reason
    /// enough for two entries, and a font has to cover both letters.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_COLOR_SHAPES = ["COLOUR-BLIND SHAPES", "FORMAS PARA DALTÓNICOS", "FORMAS PARA DALTÔNICOS", "FORMAS PARA DALTÓNICOS", "FORMES POUR DALTONIENS", "色盲辅助图形"];
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_RESET_TUTORIAL = ["RESET TUTORIAL", "REPETIR TUTORIAL", "REPETIR TUTORIAL", "REPETIR TUTORIAL", "REVOIR LE TUTORIEL", "重新显示教程"];
    /// <summary>
    /// The Portuguese, Spanish and French entries say only "privacy", which keeps them close to the
    /// English in length; the Chinese one names the policy.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_PRIVACY = ["PRIVACY POLICY", "PRIVACIDADE", "PRIVACIDADE", "PRIVACIDAD", "CONFIDENTIALITÉ", "隐私政策"];
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_LEADERBOARD = ["LEADERBOARD", "CLASSIFICAÇÃO", "RANKING", "CLASIFICACIÓN", "CLASSEMENT", "排行榜"];
    public static readonly ImmutableArray<string> cLST_SUB_OPTIONS_BACK = ["BACK", "VOLTAR", "VOLTAR", "VOLVER", "RETOUR", "返回"];
    /// <summary>The tutorial-reset popup's message; the English entry is the game's own text.</summary>
    public static readonly ImmutableArray<string> cLST_POPUP_MSG_TUTORIAL_RESET =
    [
        "the tutorial will show\nnext time you play", "o tutorial vai aparecer\nna próxima vez que jogares", "o tutorial vai aparecer\nna próxima vez que você jogar",
        "el tutorial aparecerá\nla próxima vez que juegues", "le tutoriel s'affichera\nà ta prochaine partie", "下次游戏时\n将显示教程",
    ];
    public static readonly ImmutableArray<string> cLST_SUB_TUTORIAL_TITLE = ["HOW TO PLAY", "COMO JOGAR", "COMO JOGAR", "CÓMO JUGAR", "COMMENT JOUER", "玩法说明"];
    /// <summary>
    /// Describes the gesture that the finger in clTutorialDemo performs, so the two should change
    /// together.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_TUTORIAL_DRAG_TO_STEER = ["Drag to steer the snake", "Arrasta para guiar a cobra", "Arraste para guiar a cobra", "Arrastra para guiar la serpiente", "Glisse pour guider le serpent", "拖动屏幕控制蛇的方向"];
    /// <summary>
    /// States the same rule as clTutorialDemo, whose popCount is 3; if the number of balls that pop
    /// changes, both the text and the animation need it.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_TUTORIAL_THREE_POP = ["Three of a colour pop", "Três da mesma cor rebentam", "Três da mesma cor estouram", "Tres del mismo color explotan", "Trois de la même couleur éclatent", "三个同色的球会消除"];
    public static readonly ImmutableArray<string> cLST_TUTORIAL_POP_ALL = ["Pop them all to win", "Rebenta todas para ganhar", "Estoure todas para vencer", "Explótalas todas para ganar", "Fais-les toutes éclater pour gagner", "消除所有的球即可获胜"];

    // The shop.
    public static readonly ImmutableArray<string> cLST_SUB_SHOP_TITLE = ["SHOP", "LOJA", "LOJA", "TIENDA", "BOUTIQUE", "商店"];
    public static readonly ImmutableArray<string> cLST_SUB_SHOP_BUY = ["BUY", "COMPRAR", "COMPRAR", "COMPRAR", "ACHETER", "购买"];
    public static readonly ImmutableArray<string> cLST_SUB_SHOP_SELECT = ["SELECT", "ESCOLHER", "ESCOLHER", "ELEGIR", "CHOISIR", "选择"];
    /// <summary>
    /// The Portuguese, Spanish and French forms are feminine, so they agree only with a feminine
    /// noun; using this table for some other kind of item may need new wording.
    /// </summary>
    public static readonly ImmutableArray<string> cLST_SUB_SHOP_SELECTED = ["SELECTED", "ESCOLHIDA", "ESCOLHIDA", "ELEGIDA", "CHOISIE", "已选择"];
    public static readonly ImmutableArray<string> cLST_SUB_SHOP_NOT_ENOUGH = ["NOT ENOUGH COINS", "MOEDAS INSUFICIENTES", "MOEDAS INSUFICIENTES", "MONEDAS INSUFICIENTES", "PAS ASSEZ DE PIÈCES", "金币不足"];

    // Per-language (x, y) label scales for texts whose length varies much between languages.
    public static readonly ImmutableArray<Vector2> cLST_SUB_GAME_OVER_DESC_SHARE_SCALE = [new(0.1f, 0.1f), new(0.075f, 0.075f), new(0.075f, 0.075f), new(0.075f, 0.075f), new(0.075f, 0.075f), new(0.1f, 0.1f)];
    /// <summary>
    /// Entries 1 to 3 scale x less than y, which squeezes the letters to about 72 percent of their
    /// width (0.043 / 0.06) and keeps most of their height. Counting letters times x scale, "NEW
    /// BEST" gives 8 * 0.0667 = 0.53 and "NOVO RECORDE" 12 * 0.043 = 0.52, so the two come out
    /// about equally wide. French is split over two lines and is scaled evenly.
    /// </summary>
    public static readonly ImmutableArray<Vector2> cLST_SUB_GAME_OVER_DESC_NEW_BEST_SCALE = [new(0.06666666f, 0.06666666f), new(0.043f, 0.06f), new(0.043f, 0.06f), new(0.043f, 0.06f), new(0.043f, 0.043f), new(0.06666666f, 0.06666666f)];
    /// <summary>
    /// Evenly scaled, with 0.05 for the Portuguese, Brazilian and Spanish entries and 0.06 for the
    /// rest.
    /// </summary>
    public static readonly ImmutableArray<Vector2> cLST_SUB_GAME_OVER_DESC_BEST_SCALE = [new(0.06f, 0.06f), new(0.05f, 0.05f), new(0.05f, 0.05f), new(0.05f, 0.05f), new(0.06f, 0.06f), new(0.06f, 0.06f)];

    // Every text table, for AllTexts (the font subset and the glyph-coverage test read it).
    private static readonly ImmutableArray<ImmutableArray<string>> TextTables =
    [
        cLST_COUNTRY,
        cLST_TUTORIAL_TAP_TO_PLAY,
        cLST_TUTORIAL_GOT_IT,
        cLST_TUTORIAL_TOUCH_AND,
        cLST_TUTORIAL_HOLD,
        cLST_TUTORIAL_TO,
        cLST_TUTORIAL_STOP,
        cLST_TUTORIAL_TOUCH_STEER_LEFT,
        cLST_SUB_GAME_OVER_TITLE,
        cLST_SUB_GAME_OVER_FREE,
        cLST_SUB_GAME_OVER_DESC_SCORE,
        cLST_SUB_GAME_OVER_DESC_BEST,
        cLST_SUB_GAME_OVER_DESC_SHARE,
        cLST_SUB_GAME_OVER_DESC_NEW_BEST,
        cLST_SUB_GAME_OVER_TAP_TO_RESTART,
        cLST_SUB_MAIN_TAP_TO_PLAY,
        cLST_SHARE_OMG_I_JUST_SCORED,
        cLST_SHARE_GAME,
        cLST_SHARE_CAN_YOU_BEAT_MY_SCORE,
        cLST_POPUP_BTN_OK,
        cLST_POPUP_TITLE_PLEASE_WAIT,
        cLST_POPUP_MSG_PLEASE_WAIT,
        cLST_POPUP_TITLE_CONGRATULATIONS,
        cLST_POPUP_MSG_YOU_EARNED,
        cLST_POPUP_MSG_NEW_CUBE_UNLOCKED,
        cLST_POPUP_MSG_FAILED_TO_SHARE,
        cLST_POPUP_MSG_SCORE_SHARED,
        cLST_POPUP_MSG_FREE_ORBS,
        cLST_POPUP_TITLE_OOPS,
        cLST_POPUP_MSG_PLEASE_TRY_AGAIN_LATER,
        cLST_POPUP_TITLE_ERROR,
        cLST_POPUP_MSG_NO_INTERNET,
        cLST_POPUP_TITLE_ALERT,
        cLST_TXT_GO,
        cLST_SUB_OPTIONS_TITLE,
        cLST_SUB_OPTIONS_SOUND,
        cLST_SUB_OPTIONS_LANGUAGE,
        cLST_SUB_OPTIONS_LANGUAGE_NAME,
        cLST_SUB_OPTIONS_COLOR_SHAPES,
        cLST_SUB_OPTIONS_RESET_TUTORIAL,
        cLST_SUB_OPTIONS_PRIVACY,
        cLST_SUB_OPTIONS_LEADERBOARD,
        cLST_SUB_OPTIONS_BACK,
        cLST_POPUP_MSG_TUTORIAL_RESET,
        cLST_SUB_TUTORIAL_TITLE,
        cLST_TUTORIAL_DRAG_TO_STEER,
        cLST_TUTORIAL_THREE_POP,
        cLST_TUTORIAL_POP_ALL,
        cLST_SUB_SHOP_TITLE,
        cLST_SUB_SHOP_BUY,
        cLST_SUB_SHOP_SELECT,
        cLST_SUB_SHOP_SELECTED,
        cLST_SUB_SHOP_NOT_ENOUGH,
    ];

    /// <summary>Every text of every table, in table order then language order (empty entries included).</summary>
    public static IEnumerable<string> AllTexts()
    {
        // Texts come out lazily, six per table, so position p belongs to table p / 6 and language
        // p % 6: position 8 is table 1, language 2, "TOQUE PARA JOGAR". Repeated texts are not
        // filtered out, and a caller wanting distinct ones must do that itself. The scale tables
        // hold vectors, not text, and are not part of the walk. TextTables stores copies of the
        // ImmutableArray structs, so a table declared below it would be copied while still
        // uninitialised and the inner loop would throw.
        foreach (var table in TextTables)
            foreach (var text in table)
                yield return text;
    }
}
