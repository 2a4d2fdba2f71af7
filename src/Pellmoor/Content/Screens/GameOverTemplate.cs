/*
 * Builds the results screen as one sliding panel and wires its parts into the clSubGameOver
 * component on the root. Register stores Build under the sub-menu path; Build then lays out the
 * card and ribbon, the data rows, the stars, the badges and the buttons, in that order. It sets
 * places, sizes and starting looks, but no results: texts, rank and theme colour are left to the
 * screen, which is why nearly each part is handed over through a field.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Screens;

/// <summary>
/// "Menus/SubMenus/SubGameOver": a card with a ribbon in the level's theme colour (the outcome), the level's
/// name, three rows (score, best, money) whose values bang as they count, three stars, the rank badge on the
/// ribbon's corner, and the buttons: main menu, play on (or try again) and sound.
/// </summary>
public static class GameOverTemplate
{
    public const string cNAME = "SubGameOver";

    /// <summary>
    /// Centre of the top row. With the step below, the rows fall at 1.98, 1.00 and 0.02, and the
    /// 0.82 high insets leave gaps of 0.16.
    /// </summary>
    private const float cFIRST_ROW_Y = 1.98f;
    private const float cROW_STEP = 0.98f;

    public static void Register() => Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cNAME, Build);

    private static void Build(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clSubGameOver>();
        // The waiting place is far enough down that the ribbon's centre lies at -11.5 + 4.0 =
        // -7.5.
        var main = ScreenKit.Pivot(go.transform, "Panel", new Vector3(0f, 0.2f, 0f), new Vector3(0f, -11.5f, 0f));
        screen.pMainPivot = main;
        var panel = main.transform;
        clUiKit.Card(panel, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(6.6f, 8.1f));

        var ribbon = clUiKit.Rect(panel, "Ribbon", new Vector3(0f, 4.0f, 0f), new Vector2(5.4f, 1.02f), 0.51f, DefaultAccent);
        // A sibling of the ribbon, 0.08 lower and slightly behind it. Being translucent
        // black-blue, it darkens whatever lies under it and is not among the sprites to be
        // recoloured.
        clUiKit.Rect(panel, "Ribbon Edge", new Vector3(0f, 3.92f, 0.004f), new Vector2(5.4f, 1.02f), 0.51f, new Color(0f, 0f, 0.05f, 0.35f));
        // A little left of the middle: the rank badge sits on the ribbon's right end.
        screen.txtHeading = clUiKit.Label(ribbon.transform, "Heading", new Vector3(-0.3f, 0.02f, -0.01f), cTITLE_SIZE, Color.white,
            new Vector2(3.9f, 0.8f), outline: true, locTable: clLocStrings.cLST_SUB_GAME_OVER_TITLE);
        screen.txtLevel = clUiKit.Label(panel, "Level", new Vector3(0f, 3.0f, 0f), cBODY_SIZE, TextDim, new Vector2(5f, 0.55f));

        // The count comes from the screen, whose two label arrays are filled by index here and
        // must have room for that many entries.
        for (int i = 0; i < clSubGameOver.DATA_FIELD_COUNT; i++)
        {
            // The coin after the loop repeats this formula with index 2, giving 0.02. Moving the
            // money row to another index means changing that number too.
            float y = cFIRST_ROW_Y - i * cROW_STEP;
            clUiKit.Rect(panel, "Row " + i, new Vector3(0f, y, 0.01f), new Vector2(5.8f, 0.82f), 0.26f, Inset);
            var desc = clUiKit.Label(panel, "Row Label " + i, new Vector3(-2.6f, y, 0f), cBODY_SIZE, TextDim, new Vector2(3f, 0.6f), TextAnchor.MiddleLeft);
            ScreenKit.Bang(desc.gameObject, 1.12f);
            // Anchored at its right end, so the digits stay aligned at 2.6 while the number grows
            // during the count.
            var value = clUiKit.Label(panel, "Row Value " + i, new Vector3(2.6f, y, 0f), cHEADING_SIZE, Gold, new Vector2(2.8f, 0.66f),
                TextAnchor.MiddleRight, outline: true);
            ScreenKit.Bang(value.gameObject, 1.3f);
            screen.pDataDesc[i] = desc;
            screen.pDataValues[i] = value;
        }
        // The money row is labelled with the coin.
        clUiKit.Rect(panel, "Money Coin", new Vector3(-2.35f, cFIRST_ROW_Y - 2 * cROW_STEP, 0f), new Vector2(0.56f, 0.56f), 0f, Color.white, clUiIcons.CoinMark);

        var skills = clUiKit.Node(panel, "Skills", new Vector3(0f, -0.98f, 0f));
        // The stars share one node, so the screen can handle them as a group as well as singly.
        screen.pivotSkills = skills;
        screen.circleSkillPerfect = Star(skills.transform, -0.85f, 0.5f);
        screen.circleSkillNinja = Star(skills.transform, 0f, 0.62f);
        screen.circleSkillAllClear = Star(skills.transform, 0.85f, 0.5f);

        var rank = clUiKit.Node(panel, "Rank", new Vector3(2.72f, 4.0f, -0.05f));
        var rankFace = ScreenKit.Disc(rank.transform, "Badge", Vector3.Zero, 1.3f, DefaultAccent);
        screen.txtRankVal = clUiKit.Label(rank.transform, "Letter", new Vector3(0f, 0.02f, -0.01f), 62, Color.white, new Vector2(1f, 0.9f), outline: true);
        screen.scalerRank = ScreenKit.PopIn(rank);
        // This node and the boss node are given a scaler but no picture here; the screen reaches
        // them through its fields.
        screen.scalerX2 = ScreenKit.PopIn(clUiKit.Node(panel, "X2 Badge", new Vector3(-2.72f, 4.0f, -0.05f)));
        var boss = clUiKit.Node(panel, "Boss", new Vector3(0f, 4.0f, -0.05f));
        screen.scalerBoss = ScreenKit.PopIn(boss);
        screen.pivotBossLevel = boss;

        var home = ScreenKit.IconButton(panel, "Menu", new Vector3(-0.75f, -3.3f, -0.01f), 1.2f, ButtonKind.Neutral,
            clSubGameOver.cNTF_GO_MENU_BTN, clScreenIcons.HomeMark);
        // Built in its try-again form, with that message and text. The label is kept in txtPlay so
        // that the wording can be changed later.
        var play = clUiKit.Button(panel, "Play", new Vector3(0f, -2.12f, -0.01f), new Vector2(5.4f, 1.1f), ButtonKind.Primary,
            clSubGameOver.cNTF_TRY_AGAIN_BTN, out var playText, clUiIcons.PlayMark, cHEADING_SIZE, clLocStrings.cLST_SUB_GAME_OVER_TAP_TO_RESTART);
        var sound = ScreenKit.IconButton(panel, "Sound", new Vector3(0.75f, -3.3f, -0.01f), 1.2f, ButtonKind.Neutral,
            clSubGameOver.cNTF_BTN_SOUND, clScreenIcons.SoundOnMark);
        screen.txtPlay = playText;
        screen.homeButton = home.transform;
        // Remembers the x the button was built at (-0.75), so the screen can shift the button and
        // still find its first place.
        screen.homeButtonX = home.transform.localPosition.X;
        screen.playButton = play.gameObject;
        screen.soundPivot = sound.gameObject;
        // Stays null if the button has no clButtonLook.
        screen.srSoundIcon = sound.GetComponent<clButtonLook>()?.icon;
        screen.sprSoundOn = clScreenIcons.SoundOnMark;
        screen.sprSoundOff = clScreenIcons.SoundOffMark;
        screen.buttonsToActivateArray = [home, play, sound];
        // Both start in DefaultAccent and are the parts meant to take the level's theme colour.
        screen.themedSprites = [ribbon, rankFace];
    }

    private static SpriteRenderer Star(Transform parent, float x, float size) =>
        clUiKit.Rect(parent, "Star", new Vector3(x, 0f, 0f), new Vector2(size, size), 0f, TextLight, clScreenIcons.StarMark);
}
