/* Input latency: from a real X input event to the first changed pixel on screen.
 *
 *   latency click X Y COUNT    presses and releases the left button at (X, Y), COUNT times
 *   latency key KEYSYM COUNT   presses and releases a key (for example Tab), COUNT times
 *
 * Each time it waits a random 150 to 400 ms (so that the events fall anywhere in the program's loop), takes a
 * picture of the screen, sends the event through the XTest extension (as a device would: the server delivers it to
 * the window under the pointer or with the focus), and polls the screen's pixels until they differ from the picture.
 * Prints one latency a line in milliseconds, then
 *   median_ms N
 *   p90_ms N
 * An event that changes nothing within 500 ms is left out (and counted on standard error). Meant for an otherwise
 * empty X screen (Xvfb, no window manager) that shows only the program being measured. */
#define _GNU_SOURCE
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <X11/extensions/XTest.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <unistd.h>

static double now_ms(void) {
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

static int cmp(const void *a, const void *b) {
    double x = *(const double *)a, y = *(const double *)b;
    return x < y ? -1 : x > y;
}

int main(int argc, char **argv) {
    int click = argc == 5 && strcmp(argv[1], "click") == 0, key = argc == 4 && strcmp(argv[1], "key") == 0;
    if (!click && !key) { fprintf(stderr, "usage: latency click X Y COUNT | latency key KEYSYM COUNT\n"); return 2; }
    Display *d = XOpenDisplay(NULL);
    if (!d) { fprintf(stderr, "latency: no X display\n"); return 2; }
    int ev, er, maj, min;
    if (!XTestQueryExtension(d, &ev, &er, &maj, &min)) { fprintf(stderr, "latency: no XTest extension\n"); return 2; }
    Window root = DefaultRootWindow(d);
    int w = DisplayWidth(d, DefaultScreen(d)), h = DisplayHeight(d, DefaultScreen(d));
    int count = atoi(argv[click ? 4 : 3]);
    KeyCode code = 0;
    if (click) {
        XTestFakeMotionEvent(d, -1, atoi(argv[2]), atoi(argv[3]), 0);
        XSync(d, False);
        usleep(300000);
    } else {
        code = XKeysymToKeycode(d, XStringToKeysym(argv[2]));
        if (!code) { fprintf(stderr, "latency: no key %s\n", argv[2]); return 2; }
    }
    double *lat = calloc(count, sizeof *lat);
    int n = 0, missed = 0;
    srand(7);
    for (int i = 0; i < count; i++) {
        usleep((150 + rand() % 250) * 1000);
        XImage *before = XGetImage(d, root, 0, 0, w, h, AllPlanes, ZPixmap);
        size_t bytes = (size_t)before->bytes_per_line * h;
        if (click) { XTestFakeButtonEvent(d, 1, True, 0); XTestFakeButtonEvent(d, 1, False, 0); }
        else { XTestFakeKeyEvent(d, code, True, 0); XTestFakeKeyEvent(d, code, False, 0); }
        XFlush(d);
        double t0 = now_ms(), got = -1;
        while (now_ms() - t0 < 500) {
            XImage *img = XGetImage(d, root, 0, 0, w, h, AllPlanes, ZPixmap);
            int changed = memcmp(img->data, before->data, bytes) != 0;
            XDestroyImage(img);
            if (changed) { got = now_ms() - t0; break; }
            usleep(200);
        }
        XDestroyImage(before);
        if (got < 0) { missed++; continue; }
        lat[n++] = got;
        printf("%.2f\n", got);
    }
    if (missed) fprintf(stderr, "latency: %d events changed nothing on screen\n", missed);
    if (n == 0) return 1;
    qsort(lat, n, sizeof *lat, cmp);
    printf("median_ms %.2f\np90_ms %.2f\n", n % 2 ? lat[n / 2] : (lat[n / 2 - 1] + lat[n / 2]) / 2, lat[(int)(0.9 * (n - 1) + 0.5)]);
    XCloseDisplay(d);
    return 0;
}
