namespace ConcreteCrown.Game.Services;

/// <summary>
/// The house-ad dialog: one of the studio's games shown large, with a download button (and the
/// picture itself) opening its page, and a close button; the back key closes it too.
/// </summary>
public sealed class CustomAd : Behaviour
{
    public string gameLink = string.Empty;
    public Button? gameImage;
    public Button? downloadButton;
    public Button? closeButton;

    private Picture? shown;

    /// <summary>The picture on show: the ad's, over the dialog's own.</summary>
    public Picture? ShownPicture => shown;

    public void SetCustomAd(string gameLink, Picture gameImage)
    {
        this.gameLink = gameLink ?? string.Empty;
        shown = gameImage;
        Image? image = this.gameImage?.GetComponent<Image>();
        if (image != null && gameImage is not null) image.Picture = gameImage;
    }

    public void OnClick() => AdServices.Of(Engine.Current).Browser.Open(gameLink);

    public void OnClose() => Destroy(GameObject);

    protected override void Start()
    {
        gameImage?.OnClick.AddListener(OnClick);
        downloadButton?.OnClick.AddListener(OnClick);
        closeButton?.OnClick.AddListener(OnClose);
    }

    protected override void Update()
    {
        if (Input.BackPressed) OnClose();
    }
}
