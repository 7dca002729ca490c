namespace Tallygrid.UI;

/// <summary>A part of a screen that animates in when the screen opens and out when it closes.</summary>
public interface IShowHide
{
    void Show();
    void Hide();
}
