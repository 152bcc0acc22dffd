namespace Varnel.Shardcup.Game.UI;

/// <summary>Optional hooks of a panel's root object, called by the panel manager.</summary>
public interface IUIInterface
{
    void Show();
    void Hide();
    void Close();
}
