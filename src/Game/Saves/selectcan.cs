using Electoral.Engine;

namespace Electoral.Game;

/// <summary>The party picker: the Democrat and Republican buttons toggle their mode and marker; the third-party button sets Grey.</summary>
public sealed class selectcan : Component
{
    public SceneObject? selectdem;
    public SceneObject? selectrep;
    public SceneObject? instruction;

    public void SetDem()
    {
        if (ElectoralCollege.Picker == 1)
        {
            selectdem?.SetActive(false);
            selectrep?.SetActive(false);
            instruction?.SetActive(false);
            ElectoralCollege.Picker = 3;
        }
        else
        {
            ElectoralCollege.Picker = 1;
            selectdem?.SetActive(true);
            selectrep?.SetActive(false);
            instruction?.SetActive(false);
        }
    }

    public void SetRep()
    {
        if (ElectoralCollege.Picker == 2)
        {
            selectdem?.SetActive(false);
            selectrep?.SetActive(false);
            instruction?.SetActive(false);
            ElectoralCollege.Picker = 3;
        }
        else
        {
            ElectoralCollege.Picker = 2;
            selectdem?.SetActive(false);
            selectrep?.SetActive(true);
            instruction?.SetActive(false);
        }
    }

    public void SetUn() => ElectoralCollege.Picker = 3;
}
