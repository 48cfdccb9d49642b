using System.Numerics;

namespace ConcreteCrown.Platform.Services;

/// <summary>
/// A pop-up question: a heading, a message, two labelled buttons and an optional picture. Whoever
/// opens it names it and listens to <see cref="Answered"/>, acting by that name; after either
/// answer the dialog removes itself.
/// </summary>
public sealed class PopupDialog : Behaviour
{
    public const int SortingOrder = 850;

    public Label? heading;
    public Label? message;
    public Image? picture;
    public Button? positiveButton;
    public Button? negativeButton;

    private bool answered;

    /// <summary>Heard once, with the dialog (its name says which question it was) and whether the answer was the positive one.</summary>
    public event Action<PopupDialog, bool>? Answered;

    /// <summary>A template of the dialog in the interface's look, with a canvas of its own over the game.</summary>
    public static Template CreateTemplate(string name) => new(name, root => Build(root));

    /// <summary>Fills the dialog: its texts, its two buttons' labels and a picture (none hides the picture).</summary>
    public void Setup(string headingText, string messageText, string positiveLabel, string negativeLabel, Picture? image = null)
    {
        if (heading != null) heading.Text = headingText ?? string.Empty;
        if (message != null) message.Text = messageText ?? string.Empty;
        SetCaption(positiveButton, positiveLabel);
        SetCaption(negativeButton, negativeLabel);
        if (picture != null)
        {
            picture.Picture = image;
            picture.GameObject.SetActive(image is not null);
        }
    }

    /// <summary>Answers as the player would by pressing one of the buttons.</summary>
    public void Answer(bool positive)
    {
        if (answered) return;
        answered = true;
        try
        {
            Answered?.Invoke(this, positive);
        }
        finally
        {
            Destroy(GameObject);
        }
    }

    protected override void Awake()
    {
        positiveButton?.OnClick.AddListener(() => Answer(true));
        negativeButton?.OnClick.AddListener(() => Answer(false));
    }

    private static void SetCaption(Button? button, string caption)
    {
        Label? text = button?.GetComponentInChildren<Label>();
        if (text != null) text.Text = caption ?? string.Empty;
    }

    /// <summary>Builds the dialog on a template's root, for templates that add to it (a privacy button, say).</summary>
    public static PopupDialog Build(GameObject root)
    {
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.TakesFocus = true;
        RectTransform rt = canvas.RectTransform.Stretch();
        Image scrim = RectTransform.Create("Scrim", rt).Stretch().GameObject.AddComponent<Image>();
        scrim.Color = UiTheme.Scrim;
        scrim.RaycastTarget = true;

        Image card = UiKit.Panel(rt, "Card", UiTheme.Panel, shadow: true, border: true);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 380f));
        RectTransform c = card.RectTransform;
        PopupDialog dialog = root.AddComponent<PopupDialog>();
        dialog.heading = UiKit.Text(c, "Heading", string.Empty, UiTheme.Title, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        dialog.heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(560f, 48f));
        dialog.picture = UiKit.Icon(c, "Picture", UiTheme.CirclePicture, 96f);
        dialog.picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(96f, 96f));
        dialog.picture.GameObject.SetActive(false);
        dialog.message = UiKit.Text(c, "Message", string.Empty, UiTheme.Body, UiTheme.Text, TextAnchor.MiddleCenter);
        dialog.message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(540f, 120f));
        dialog.positiveButton = UiKit.Button(c, "PositiveButton", "Yes");
        dialog.positiveButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-130f, 28f), new Vector2(230f, UiTheme.ButtonHeight));
        dialog.negativeButton = UiKit.Button(c, "NegativeButton", "No", UiTheme.Secondary, UiTheme.Text);
        dialog.negativeButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(130f, 28f), new Vector2(230f, UiTheme.ButtonHeight));
        return dialog;
    }
}
