#pragma warning disable IDE1006 // the game's content names this private field
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Progression;

/// <summary>A count that rises by five a second; touching a spike hides it.</summary>
public class Score : Component, IContactListener
{
    private float score;
    public Label? scoreText;

    internal float Value => score;

    protected override void OnFrame()
    {
        score += Time.Delta * 5;
        this.Required(scoreText, nameof(scoreText)).SetNumber((int)score);
    }

    public void OnContactBegin(Contact contact)
    {
        if (contact.Tag == Tags.Spike) this.Required(scoreText, nameof(scoreText)).Enabled = false;
    }
}
