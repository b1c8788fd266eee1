/*
 * Builds the catalogue screen and switches between its four tier pages. BuildCatalogue makes the
 * panel, a row of tabs and, through TierPage, one page of cards per tier, all created up front.
 * Pressing a tab runs its Z handler, which passes its page to ShowTier; that shows the page, hides
 * the other three and recolours the tabs. BuildCatalogue must run before any handler, since it
 * fills the page fields and tierTabs that ShowTier reads.
 */
using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>The catalogue (図鑑): every weapon and armour piece of one tier at a time, in the tier's colour.</summary>
public sealed partial class StageSelect
{
    /// <summary>The tier pages; exactly one is shown.</summary>
    public GameObject ntext = null!;
    /// <summary>
    /// Rare page; the legend page's field, Ltext, differs only in the case of its first letter.
    /// </summary>
    public GameObject ltext = null!;
    public GameObject etext = null!;
    public GameObject Ltext = null!;

    /// <summary>
    /// Eight cards with seven gaps span 8 * 146 + 7 * 6 = 1210 points.
    /// </summary>
    private const int CardColumns = 8;
    private const float CardWidth = 146f;
    private const float CardGap = 6f;
    private const float HeadingHeight = 28f;
    /// <summary>
    /// Clears the tabs, which end at 12 + 44 = 56.
    /// </summary>
    private const float PageTop = 64f;

    // The tallest card: a tier with few items gets room for its longest text at full size.
    private const float MaxCardHeight = 150f;

    private void BuildCatalogue(HomeLayout ui)
    {
        Zukan = ui.ScreenPanel("Zukan", "図鑑");
        // The order here fixes each tab's index in tierTabs and must match the page order in
        // ShowTier, or the wrong tab lights up.
        var tabs = new (string Name, string Label, string Handler, Action Press, ItemTier Tier)[]
        {
            ("ZnormalBt", "ノーマル", nameof(Znormal), Znormal, ItemTier.Normal),
            ("ZraleBt", "レア", nameof(Zrale), Zrale, ItemTier.Rare),
            ("ZepicBt", "エピック", nameof(Zepic), Zepic, ItemTier.Epic),
            ("ZlegendBt", "レジェンド", nameof(Zlegend), Zlegend, ItemTier.Legend),
        };
        for (var i = 0; i < tabs.Length; i++)
        {
            var (name, label, handler, press, tier) = tabs[i];
            var tab = ui.Button(Zukan, name, label, Vector2.Zero, new Vector2(HomeLayout.TitleWidth + i * 156, 12), new Vector2(148, 44), handler, press, fontSize: 22);
            tab.FindChild("Text")!.Require<UiText>().Color = ItemCatalogue.TierColour(tier);
            tierTabs[i] = tab.Require<UiImage>();
        }
        ntext = TierPage(ui, "ntext", ItemTier.Normal);
        ltext = TierPage(ui, "ltext", ItemTier.Rare);
        etext = TierPage(ui, "etext", ItemTier.Epic);
        Ltext = TierPage(ui, "Ltext", ItemTier.Legend);
    }

    /// <summary>A page of item cards: the weapons of the tier, then its armour.</summary>
    private GameObject TierPage(HomeLayout ui, string name, ItemTier tier)
    {
        var page = World.Create(name, parent: Zukan);
        page.AddBehaviour(new UiRect { Fill = true, InsetMin = new Vector2(16, PageTop), InsetMax = new Vector2(16, 10) });
        var colour = ItemCatalogue.TierColour(tier);
        // Rounds up per family, because armour starts on a fresh row: 9 weapons and 3 armour
        // pieces give 2 + 1 = 3 rows.
        var rows = new[] { ItemFamily.Weapon, ItemFamily.Armour }.Sum(f => (ItemCatalogue.InTier(f, tier).Count + CardColumns - 1) / CardColumns);
        // Height left for cards once the page's insets and both headings with their 6-point gaps
        // are taken off. It repeats numbers used in the page's rectangle and in the loop below, so
        // change them together.
        var room = Canvas.Reference.Y - HomeLayout.ScreenTop - HomeLayout.MenuBarHeight - 12 - PageTop - 10 - 2 * (HeadingHeight + 6);
        // Shares the room among the rows, so a fuller tier gets shorter cards.
        var cardSize = new Vector2(CardWidth, MathF.Min(MaxCardHeight, room / rows - CardGap));
        var y = 0f;
        foreach (var family in new[] { ItemFamily.Weapon, ItemFamily.Armour })
        {
            var heading = ui.Builder.Label(page, family == ItemFamily.Weapon ? "Weapons" : "Armour", family == ItemFamily.Weapon ? "武器" : "防具", 20,
                HomeLayout.TextColour, TextAlign.Left, new Vector2(200, 26), Vector2.Zero, new Vector2(0, y));
            heading.Outline = true;
            y += HeadingHeight;
            var items = ItemCatalogue.InTier(family, tier);
            for (var i = 0; i < items.Count; i++)
            {
                // Integer division gives the row and the remainder the column: item 10 lands in
                // column 2, row 1, at x = 2 * 152 = 304.
                var at = new Vector2(i % CardColumns * (cardSize.X + CardGap), y + i / CardColumns * (cardSize.Y + CardGap));
                var card = ui.Builder.Panel(page, "Item" + Number(items[i].Number), Vector2.Zero, Vector2.Zero, at, cardSize, new Color(0.1f, 0.13f, 0.21f, 0.95f));
                card.Require<UiImage>().RaycastTarget = false;
                card.Require<UiImage>().Border = colour.WithAlpha(0.6f);
                var text = ui.Text(card, "Text", items[i].InfoText, 17, Vector2.Zero, new Vector2(8, 6), cardSize - new Vector2(14, 10), TextAlign.Left, colour);
                text.Outline = false;
            }
            // Moves past all the family's rows, a partly filled one included, to where the next
            // heading goes.
            y += (items.Count + CardColumns - 1) / CardColumns * (cardSize.Y + CardGap) + 6;
        }
        return page;
    }

    private readonly UiImage[] tierTabs = new UiImage[ItemCatalogue.TierCount];
    private static readonly Color ChosenTabColour = new(0.3f, 0.4f, 0.58f);

    private void ShowTier(GameObject page)
    {
        Pi.Play();
        // Same order as the tabs, since one index serves both arrays.
        var pages = new[] { ntext, ltext, etext, Ltext };
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(pages[i] == page);
            tierTabs[i].Color = pages[i] == page ? ChosenTabColour : HomeLayout.ButtonColour;
        }
    }

    public void Znormal() => ShowTier(ntext);

    public void Zrale() => ShowTier(ltext);

    public void Zepic() => ShowTier(etext);

    public void Zlegend() => ShowTier(Ltext);
}
