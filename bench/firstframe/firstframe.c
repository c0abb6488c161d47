/* Start-up to the first frame on screen, and peak memory once the program has drawn.
 *
 *   firstframe SETTLE_MS PROGRAM [ARG...]
 *
 * Takes a picture of the whole screen, forks and starts PROGRAM, and polls the screen's pixels until they differ
 * from the picture: that is the first frame on screen. It then waits SETTLE_MS (the program keeps drawing what it
 * loads), reads the program's peak resident memory (VmHWM), ends the program and prints
 *   startup_ms N
 *   peak_mb N
 * Meant for an otherwise empty X screen (Xvfb, no window manager) the size of the program's window. */
#define _GNU_SOURCE
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/wait.h>
#include <time.h>
#include <unistd.h>

static double now_ms(void) {
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

static double peak_mb(pid_t pid) {
    char path[64], line[256];
    snprintf(path, sizeof path, "/proc/%d/status", (int)pid);
    FILE *f = fopen(path, "r");
    if (!f) return -1;
    double kb = -1;
    while (fgets(line, sizeof line, f))
        if (strncmp(line, "VmHWM:", 6) == 0) kb = atof(line + 6);
    fclose(f);
    return kb / 1024;
}

int main(int argc, char **argv) {
    if (argc < 3) { fprintf(stderr, "usage: firstframe SETTLE_MS PROGRAM [ARG...]\n"); return 2; }
    int settle = atoi(argv[1]);
    Display *d = XOpenDisplay(NULL);
    if (!d) { fprintf(stderr, "firstframe: no X display\n"); return 2; }
    Window root = DefaultRootWindow(d);
    int w = DisplayWidth(d, DefaultScreen(d)), h = DisplayHeight(d, DefaultScreen(d));
    XImage *before = XGetImage(d, root, 0, 0, w, h, AllPlanes, ZPixmap);
    size_t bytes = (size_t)before->bytes_per_line * h;

    double t0 = now_ms();
    pid_t pid = fork();
    if (pid == 0) {
        execvp(argv[2], argv + 2);
        perror("firstframe: exec");
        _exit(127);
    }
    double first = -1;
    while (first < 0) {
        int status;
        if (waitpid(pid, &status, WNOHANG) == pid) { fprintf(stderr, "firstframe: the program ended before drawing\n"); return 1; }
        XImage *now = XGetImage(d, root, 0, 0, w, h, AllPlanes, ZPixmap);
        if (memcmp(now->data, before->data, bytes) != 0) first = now_ms() - t0;
        XDestroyImage(now);
        if (first < 0) usleep(500);
        if (now_ms() - t0 > 60000) { fprintf(stderr, "firstframe: nothing drawn in 60 s\n"); kill(pid, SIGKILL); return 1; }
    }
    usleep(settle * 1000);
    double peak = peak_mb(pid);
    kill(pid, SIGTERM);
    for (int i = 0; i < 100 && waitpid(pid, NULL, WNOHANG) != pid; i++) usleep(10000);
    if (kill(pid, 0) == 0) { kill(pid, SIGKILL); waitpid(pid, NULL, 0); }
    XDestroyImage(before);
    XCloseDisplay(d);
    printf("startup_ms %.1f\npeak_mb %.1f\n", first, peak);
    return 0;
}
