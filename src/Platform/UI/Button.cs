namespace ConcreteCrown.Platform.UI;

/// <summary>
/// A widget that does something when clicked: pressed and released over it without dragging.
/// Dialogs rebind it on activation with <c>OnClick.RemoveAllListeners()</c> and one
/// <c>AddListener</c>, which leaves exactly one handler.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, as a player would (nothing happens while it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        try
        {
            UiEventSystem.Current.ClickSound?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(this, ex);
        }
        OnClick.Invoke();
    }
}
