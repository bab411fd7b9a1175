namespace Squeaky.Game.Tests.Game;

/// <summary>A handler target that writes its name into a shared record each time one of its operations runs.</summary>
internal sealed class Tally(string name, List<string> record)
{
    public void Hit() => record.Add(name);

    public void Other() => record.Add(name + "-other");

    public void HitWith(GameState state) => record.Add($"{name}:{state}");
}
