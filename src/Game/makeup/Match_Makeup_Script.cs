namespace SalonDay.Game;

/// <summary>
/// The match-mode makeup controller. It shares the free-style controller's panels, arrays, counters,
/// picks and tool preparation through <see cref="MakeupScript"/>; its own sequences (the target
/// pop-up, the judged choosers, the completion chain) come with the match-mode makeup scene.
/// </summary>
public partial class Match_Makeup_Script : MakeupScript
{
    protected override Type DragType => typeof(Match_Makeup_Drag);
}
