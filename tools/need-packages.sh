# Sourced by run.sh and test.sh: adds to the array `missing` the Debian packages the window needs and lacks.
# The window library loads these at run time, so a missing one shows only when the window opens.
need_lib() { ldconfig -p 2>/dev/null | grep -q "$1" || missing+=("$2"); }
need_lib 'libGL.so.1' libgl1
need_lib 'libGLX_mesa.so.0' libglx-mesa0
need_lib 'libX11.so.6' libx11-6
need_lib 'libXrandr.so.2' libxrandr2
need_lib 'libXi.so.6' libxi6
need_lib 'libXcursor.so.1' libxcursor1
need_lib 'libXinerama.so.1' libxinerama1
ls /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || missing+=(fonts-dejavu-core)
