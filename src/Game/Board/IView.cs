namespace Sorvelle;

/// <summary>What a level forwards its frame calls to: bubbles, chains, pulleys.</summary>
public interface IView
{
    void ManualStart();
    void ManualUpdate(float deltaTime);
    void ManualLateUpdate();
}
