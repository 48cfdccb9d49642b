using ConcreteCrown.Game.Flow.Session;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The missions page: every scripted mission with its brief and whether it has been completed;
/// choosing one stores it as the next mission, PLAY starts the stored one.
/// </summary>
public sealed class MissionsPage : BaseUI
{
    public const string CompletedText = "COMPLETED", NewText = "NOT PLAYED";

    /// <summary>One row per mission, in play order.</summary>
    public sealed class Row
    {
        public Button? choose;
        public Label? status;
        public Image? face;
    }

    public Row[] rows = [];
    public Button? playButton;

    public int Chosen => GameSession.Current.NextMission;

    public void Choose(int mission)
    {
        if (mission < 0 || mission >= rows.Length) return;
        GameSession.Current.NextMission = mission;
        Refresh();
    }

    public void PlayChosen()
    {
        PlayMode.Chosen = GameType.Mission;
        PlayGame();
    }

    public void Refresh()
    {
        GameSession session = GameSession.Current;
        int chosen = session.NextMission;
        for (int i = 0; i < rows.Length; i++)
        {
            Row row = rows[i];
            bool done = session.IsMissionCompleted(i);
            if (row.status != null)
            {
                row.status.Text = done ? CompletedText : NewText;
                row.status.Color = done ? UiTheme.Success : UiTheme.TextMuted;
            }
            if (row.face != null) row.face.Color = i == chosen ? UiTheme.PanelRaised : UiTheme.Panel;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Start()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int mission = i;
            rows[i].choose?.OnClick.AddListener(() => Choose(mission));
        }
        playButton?.OnClick.AddListener(PlayChosen);
        Refresh();
    }
}
