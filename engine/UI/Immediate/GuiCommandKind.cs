/*
 * Tags each GuiCommand; ImmediateGui computes Hot and Pressed for Button, while Label and Box get
 * false.
 */
namespace Engine;

public enum GuiCommandKind { Label, Button, Box }
