using System.Collections.Immutable;

namespace Pellmoor.UI;

/// <summary>
/// The labels of the pause panel and the results' menu button, one per interface language (en, pt, br, es, fr,
/// cn) like the string tables. Where the interface font has no glyphs for the Chinese word the English one stands.
/// </summary>
public static class clScreenTexts
{
    public static readonly ImmutableArray<string> cLST_PAUSE_TITLE = ["PAUSED", "PAUSA", "PAUSA", "PAUSA", "PAUSE", "PAUSED"];
    public static readonly ImmutableArray<string> cLST_PAUSE_RESUME = ["RESUME", "CONTINUAR", "CONTINUAR", "CONTINUAR", "REPRENDRE", "RESUME"];
    public static readonly ImmutableArray<string> cLST_PAUSE_RETRY = ["RETRY", "REPETIR", "REPETIR", "REINTENTAR", "REJOUER", "重玩"];
    public static readonly ImmutableArray<string> cLST_PAUSE_OPTIONS = ["OPTIONS", "OPÇÕES", "OPÇÕES", "OPCIONES", "OPTIONS", "OPTIONS"];
    public static readonly ImmutableArray<string> cLST_PAUSE_QUIT = ["QUIT", "SAIR", "SAIR", "SALIR", "QUITTER", "结束"];
    public static readonly ImmutableArray<string> cLST_MENU = ["MENU", "MENU", "MENU", "MENÚ", "MENU", "MENU"];

    private static readonly ImmutableArray<ImmutableArray<string>> Tables =
        [cLST_PAUSE_TITLE, cLST_PAUSE_RESUME, cLST_PAUSE_RETRY, cLST_PAUSE_OPTIONS, cLST_PAUSE_QUIT, cLST_MENU];

    /// <summary>Every text the game's own screens can draw (for the interface font's glyph list).</summary>
    public static IEnumerable<string> AllTexts()
    {
        foreach (var table in Tables)
            foreach (var text in table)
                yield return text;
        foreach (var t in clInterface.cWIN_TEXTS) yield return t;
        foreach (var t in clInterface.cLOSS_TEXTS) yield return t;
        yield return clInterface.cWIN_LINE;
        yield return clInterface.cLOSS_LINE;
        yield return "Level LV $0123456789,.";
        yield return clSubGameOver.cRANK_TEXT;
    }
}
