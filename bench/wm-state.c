/* Sets a window's WM_STATE (1 normal, 3 iconic), as a window manager does when it minimises or restores it: under a
 * bare X server there is no window manager to ask. Usage: wm-state WINDOW-ID STATE */
#include <X11/Xlib.h>
#include <stdio.h>
#include <stdlib.h>

int main(int argc, char **argv)
{
    if (argc != 3) { fprintf(stderr, "usage: %s WINDOW-ID STATE\n", argv[0]); return 2; }
    Display *d = XOpenDisplay(NULL);
    if (!d) { fprintf(stderr, "no display\n"); return 1; }
    Window w = (Window)strtoul(argv[1], NULL, 0);
    Atom state = XInternAtom(d, "WM_STATE", False);
    long data[2] = { strtol(argv[2], NULL, 0), 0 };
    XChangeProperty(d, w, state, state, 32, PropModeReplace, (unsigned char *)data, 2);
    XSync(d, False);
    XCloseDisplay(d);
    return 0;
}
