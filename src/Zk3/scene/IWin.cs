/// <summary>The operations of a window, as window buttons call them without knowing what stands behind.</summary>
public interface IWin
{
    void Enter();
    void Exit();
    void Return();
    void Refresh();
    void Help();
}
