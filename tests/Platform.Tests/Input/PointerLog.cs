using Platform.Input;
using Platform.Scenes;

namespace Platform.Tests.Input;

/// <summary>Writes every pointer event it gets into a shared list as "object:event", drags marked with "+dragged".</summary>
internal sealed class PointerLog : Behaviour, IPointerHandler
{
    public List<string> Into { get; set; } = [];

    public void OnPointerDown(PointerEvent e) => Write("down", e);

    public void OnPointerUp(PointerEvent e) => Write("up", e);

    public void OnPointerClick(PointerEvent e) => Write("click", e);

    public void OnBeginDrag(PointerEvent e) => Write("begin", e);

    public void OnDrag(PointerEvent e) => Write("drag", e);

    public void OnEndDrag(PointerEvent e) => Write("end", e);

    private void Write(string what, PointerEvent e) => Into.Add($"{Owner.Name}:{what}{(e.WasDragged ? "+dragged" : "")}");
}
