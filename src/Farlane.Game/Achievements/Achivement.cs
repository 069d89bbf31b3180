using Farlane.Engine;

namespace Farlane.Game.Achievements;

/// <summary>One achievement: its name, which also begins its saved key, and the check mark shown once it is completed.</summary>
[Serializable]
public class Achivement
{
    public string Title = "";
    public Image? CheckMarkImage;

    public Achivement()
    {
    }

    public Achivement(string title, Image? checkMarkImage = null)
    {
        Title = title;
        CheckMarkImage = checkMarkImage;
    }
}
