/*
 * Adds no members to LosePanelData and differs from it by type alone.
 */
namespace Zarvo.ResultScreen.Panels;

public class RestartPanelData : LosePanelData
{
}
