using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>A label that holds a number and shows it in short form (1.5K).</summary>
public class TextIntHold : Component
{
    public int intNum;
    public Text? text;

    /// <summary>Binds the label on the same object and starts from 0.</summary>
    public void Initialise()
    {
        text = GetComponent<Text>();
        intNum = 0;
    }

    public void SetNum(int value)
    {
        if (text == null)
            Initialise();
        intNum = value;
        Show();
    }

    public void UpdateNum(int delta)
    {
        if (text == null)
            Initialise();
        intNum += delta;
        Show();
    }

    void Show()
    {
        if (text != null)
            text.text = NumberFormatter.ToSimpleK(intNum);
    }
}
