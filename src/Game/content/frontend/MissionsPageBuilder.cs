/*
 * Fills the missions page from MissionCatalogue and hands the parts that change to a MissionsPage
 * component. Build adds the header and the component, makes one card per mission in catalogue
 * order, then assigns the rows and the PLAY button. Row i therefore belongs to mission i, and code
 * reading those fields must run after Build has set them.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Missions;

namespace ConcreteCrown.Game.Content.Frontend;

/// <summary>Lays out the missions page: a card per mission (name, brief, completed or not) and the PLAY button.</summary>
internal static class MissionsPageBuilder
{
    private const float RowHeight = 74f;

    public static MissionsPage Build(RectTransform page, Action back)
    {
        MenuWidgets.Header(page, "MISSIONS", "Pick a job, then press PLAY. Finished jobs can be played again.", back);
        MissionsPage missions = page.GameObject.AddComponent<MissionsPage>();
        // The array is sized by Count but filled from Titles, so Titles needs at least Count
        // entries.
        var rows = new MissionsPage.Row[MissionCatalogue.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            (_, string name, string brief) = MissionCatalogue.Titles[i];
            Button card = UiKit.Button(page, $"Mission{i}", string.Empty, UiTheme.Panel, UiTheme.Text, UiTheme.Body);
            // Cards step down by 82, the row height plus a gap of 8: the first sits at -120, the
            // second at -202.
            card.RectTransform.Place(MenuWidgets.TopLeft, new Vector2(UiTheme.Margin, -120f - i * (RowHeight + 8f)), new Vector2(900f, RowHeight));
            Image face = card.GetComponent<Image>()!;
            UiKit.Text(card.RectTransform, "Name", $"{i + 1}. {name}", UiTheme.Subtitle, UiTheme.Accent, TextAnchor.UpperLeft, bold: true)
                .RectTransform.Stretch(18f, 36f, 200f, 6f);
            // The brief's top inset of 36 equals the name's bottom inset, so the two meet without
            // overlapping.
            UiKit.Text(card.RectTransform, "Brief", brief, UiTheme.Caption, UiTheme.Text, TextAnchor.LowerLeft)
                .RectTransform.Stretch(18f, 8f, 200f, 36f);
            Label status = UiKit.Text(card.RectTransform, "Status", MissionsPage.NewText, UiTheme.Body, UiTheme.TextMuted, TextAnchor.MiddleRight, bold: true);
            // Starts at 700, where the name and brief end on a card 900 wide.
            status.RectTransform.Stretch(700f, 8f, 18f, 8f);
            rows[i] = new MissionsPage.Row { choose = card, status = status, face = face };
        }
        missions.rows = rows;
        Button play = MenuWidgets.MenuButton(page, "PlayMissionBtn", "PLAY", MenuIcons.Play, primary: true, height: 66f);
        // Anchored to the bottom right corner; the size given here replaces MenuButton's width of
        // 320.
        play.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-UiTheme.Margin, MenuPages.BottomInset), new Vector2(300f, 66f));
        missions.playButton = play;
        return missions;
    }
}
